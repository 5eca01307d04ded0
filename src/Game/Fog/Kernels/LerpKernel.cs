using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Rendering;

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
    // The fraction in 1/32768ths: a difference of up to 65535 times it still fits an int.
    private int _t15;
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
        _t15 = (int)(_t * 32768f);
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
        var src = MemoryMarshal.Cast<byte, uint>(_source.GetRawBytes());
        var dst = _target.GetWritableShorts();
        var texels = MemoryMarshal.Cast<ushort, ulong>(dst);
        var whole = x1 - x0 == 8 && Vector256.IsHardwareAccelerated;
        for (var y = y0; y < y1; y++)
        {
            var i = (y * _target.Width) + x0;
            if (whole)
            {
                BlendRow(src, dst, i);
                continue;
            }

            for (var x = x0; x < x1; x++, i++)
            {
                // Texels already at their target, most of the map once the fog has settled, stay as they are.
                var s = src[i];
                var spread = (s & 0xFFul) | ((s & 0xFF00ul) << 8) | ((s & 0xFF_0000ul) << 16) | ((s & 0xFF00_0000ul) << 24);
                if (texels[i] == spread * 257)
                {
                    continue;
                }

                var o = i * 4;
                var r = Step(dst[o], (int)(s & 0xFF) * 257);
                var a = Step(dst[o + 3], (int)(s >> 24) * 257);
                if (!_disappear)
                {
                    r = Math.Max(r, dst[o]);
                    a = Math.Min(a, dst[o + 3]);
                }

                dst[o] = (ushort)r;
                dst[o + 1] = (ushort)Step(dst[o + 1], (int)((s >> 8) & 0xFF) * 257);
                dst[o + 2] = (ushort)Step(dst[o + 2], (int)((s >> 16) & 0xFF) * 257);
                dst[o + 3] = (ushort)a;
            }
        }
    }

    // The eight texels from i on at once: the same steps as the texel-by-texel path, in 32-bit lanes (a
    // difference of 65535 times the fraction still fits), red and alpha held by the keep rule. A row already at
    // its input (b × 257 = b << 8 | b in 16 bits) is left alone.
    private void BlendRow(ReadOnlySpan<uint> src, Span<ushort> dst, int i)
    {
        var input = Vector256.LoadUnsafe(ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetReference(src)), (nuint)i * 4);
        var (inLow, inHigh) = Vector256.Widen(input);
        var targetLow = (inLow << 8) | inLow;
        var targetHigh = (inHigh << 8) | inHigh;
        ref var result = ref MemoryMarshal.GetReference(dst);
        var at = (nuint)i * 4;
        var low = Vector256.LoadUnsafe(ref result, at);
        var high = Vector256.LoadUnsafe(ref result, at + 16);
        if (Vector256.EqualsAll(targetLow, low) && Vector256.EqualsAll(targetHigh, high))
        {
            return;
        }

        Vector256.Narrow(Lanes(low, targetLow, false), Lanes(low, targetLow, true)).StoreUnsafe(ref result, at);
        Vector256.Narrow(Lanes(high, targetHigh, false), Lanes(high, targetHigh, true)).StoreUnsafe(ref result, at + 16);
    }

    // One half (two texels) of a 16-bit vector, stepped in 32-bit lanes.
    private Vector256<uint> Lanes(Vector256<ushort> current, Vector256<ushort> target, bool upper)
    {
        var (curLow, curHigh) = Vector256.Widen(current);
        var (tarLow, tarHigh) = Vector256.Widen(target);
        var cur = (upper ? curHigh : curLow).AsInt32();
        var difference = (upper ? tarHigh : tarLow).AsInt32() - cur;
        var step = ((difference * _t15) + Vector256.Create(16384)) >> 15;
        var sign = Vector256.Min(Vector256.Max(difference, Vector256.Create(-1)), Vector256.Create(1));
        step = Vector256.ConditionalSelect(Vector256.Equals(step, Vector256<int>.Zero), sign, step);
        var next = cur + step;
        if (!_disappear)
        {
            // Lanes 0 and 4 are red, 3 and 7 alpha.
            var red = Vector256.Create(-1, 0, 0, 0, -1, 0, 0, 0);
            var alpha = Vector256.Create(0, 0, 0, -1, 0, 0, 0, -1);
            next = Vector256.ConditionalSelect(red, Vector256.Max(next, cur), next);
            next = Vector256.ConditionalSelect(alpha, Vector256.Min(next, cur), next);
        }

        return next.AsUInt32();
    }

    private int Step(int current, int target)
    {
        var difference = target - current;
        if (difference == 0)
        {
            return current;
        }

        var step = ((difference * _t15) + 16384) >> 15;
        return current + (step != 0 ? step : Math.Sign(difference));
    }
}
