using System.Numerics;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Game.Fog.Kernels;

/// <summary>
/// "CSLerp": moves every texel of "Result" towards the same texel of "Input" by the fraction "DeltaTime" (clamped
/// to 0..1) of the way. With "DissapearVision" false a texel never loses visibility (red) nor gains fog (alpha), so
/// what was once seen stays seen. A texel short of its target by less than one step of its precision still moves by
/// that one step, so it reaches the target instead of stalling just short of it.
/// </summary>
public sealed class LerpKernel : ComputeKernel
{
    private readonly int _result;
    private readonly int _input;

    private RenderTexture _target = null!;
    private Texture _source = null!;
    private float _t;
    private bool _disappear;

    public LerpKernel()
        : base("CSLerp", 8, 8)
    {
        _result = DeclareTexture("Result", true);
        _input = DeclareTexture("Input", false);
    }

    protected override void Begin(ComputeBindings bindings)
    {
        _target = (RenderTexture)bindings.GetTexture(_result);
        _source = bindings.GetTexture(_input);
        var t = bindings.GetFloat("DeltaTime");
        _t = t > 0f ? MathF.Min(t, 1f) : 0f;
        _disappear = bindings.GetBool("DissapearVision");
    }

    protected override void RunGroup(in ComputeGroup group)
    {
        var x0 = group.X * 8;
        var y0 = group.Y * 8;
        var x1 = Math.Min(x0 + 8, _target.Width);
        var y1 = Math.Min(y0 + 8, _target.Height);
        if (_t == 0f || x0 >= x1 || y0 >= y1)
        {
            return;
        }

        if (_target.Format == TextureFormat.Rgba64 && _source.Format == TextureFormat.Rgba32
            && _source.Width == _target.Width && _source.Height == _target.Height)
        {
            Shorts(x0, y0, x1, y1);
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var current = _target.Load(x, y);
                var next = Vector4.Lerp(current, _source.Load(x, y), _t);
                if (!_disappear)
                {
                    next.X = MathF.Max(next.X, current.X);
                    next.W = MathF.Min(next.W, current.W);
                }

                _target.Store(x, y, next);
            }
        }
    }

    private void Shorts(int x0, int y0, int x1, int y1)
    {
        var src = _source.GetRawBytes();
        var dst = _target.GetWritableShorts();
        for (var y = y0; y < y1; y++)
        {
            var o = ((y * _target.Width) + x0) * 4;
            for (var x = x0; x < x1; x++, o += 4)
            {
                var r = Step(dst[o], src[o] * 257);
                var a = Step(dst[o + 3], src[o + 3] * 257);
                if (!_disappear)
                {
                    r = Math.Max(r, dst[o]);
                    a = Math.Min(a, dst[o + 3]);
                }

                dst[o] = (ushort)r;
                dst[o + 1] = (ushort)Step(dst[o + 1], src[o + 1] * 257);
                dst[o + 2] = (ushort)Step(dst[o + 2], src[o + 2] * 257);
                dst[o + 3] = (ushort)a;
            }
        }
    }

    private int Step(int current, int target)
    {
        var difference = target - current;
        if (difference == 0)
        {
            return current;
        }

        var step = (int)MathF.Round(difference * _t);
        return current + (step != 0 ? step : Math.Sign(difference));
    }
}
