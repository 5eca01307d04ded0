using System.Numerics;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Game.Fog.Kernels;

/// <summary>
/// "CSUpscale": enlarges "Input" ("ResolutionX" × "ResolutionY" texels) four times along each side into "Result",
/// sampled bilinearly between texel centres and clamped at the edges, so the edge of the seen area is smooth rather
/// than made of squares. With four output texels per input texel the weights are fixed eighths.
/// </summary>
public sealed class UpscaleKernel : ComputeKernel
{
    // For output column 4a + k: the left input column is a + Offset[k], weighted (8 - Weight[k]) / 8 against the
    // next column's Weight[k] / 8.
    private static ReadOnlySpan<int> Offset => [-1, -1, 0, 0];

    private static ReadOnlySpan<int> Weight => [5, 7, 1, 3];

    private readonly int _result;
    private readonly int _input;

    private RenderTexture _target = null!;
    private Texture _source = null!;
    private int _width;
    private int _height;

    public UpscaleKernel()
        : base("CSUpscale", 8, 8)
    {
        _result = DeclareTexture("Result", true);
        _input = DeclareTexture("Input", false);
    }

    protected override void Begin(ComputeBindings bindings)
    {
        _target = (RenderTexture)bindings.GetTexture(_result);
        _source = bindings.GetTexture(_input);
        _width = Math.Min(bindings.GetInt("ResolutionX"), _source.Width);
        _height = Math.Min(bindings.GetInt("ResolutionY"), _source.Height);
    }

    protected override void RunGroup(in ComputeGroup group)
    {
        if (_width < 1 || _height < 1)
        {
            return;
        }

        var x0 = group.X * 8;
        var y0 = group.Y * 8;
        var x1 = Math.Min(x0 + 8, _target.Width);
        var y1 = Math.Min(y0 + 8, _target.Height);
        if (_source.Format == TextureFormat.Rgba32 && _target.Format == TextureFormat.Rgba32)
        {
            Bytes(x0, y0, x1, y1);
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            Taps(y, _height, out var ya, out var yb, out var wy);
            for (var x = x0; x < x1; x++)
            {
                Taps(x, _width, out var xa, out var xb, out var wx);
                var bottom = Vector4.Lerp(_source.Load(xa, ya), _source.Load(xb, ya), wx / 8f);
                var top = Vector4.Lerp(_source.Load(xa, yb), _source.Load(xb, yb), wx / 8f);
                _target.Store(x, y, Vector4.Lerp(bottom, top, wy / 8f));
            }
        }
    }

    private void Bytes(int x0, int y0, int x1, int y1)
    {
        var src = _source.GetRawBytes();
        var dst = _target.GetWritableBytes();
        var srcRow = _source.Width * 4;
        var dstRow = _target.Width * 4;
        for (var y = y0; y < y1; y++)
        {
            Taps(y, _height, out var ya, out var yb, out var wy);
            var rowA = ya * srcRow;
            var rowB = yb * srcRow;
            var o = (y * dstRow) + (x0 * 4);
            for (var x = x0; x < x1; x++, o += 4)
            {
                Taps(x, _width, out var xa, out var xb, out var wx);
                var w00 = (8 - wx) * (8 - wy);
                var w10 = wx * (8 - wy);
                var w01 = (8 - wx) * wy;
                var w11 = wx * wy;
                var a = rowA + (xa * 4);
                var b = rowA + (xb * 4);
                var c = rowB + (xa * 4);
                var d = rowB + (xb * 4);
                for (var ch = 0; ch < 4; ch++)
                {
                    dst[o + ch] = (byte)(((w00 * src[a + ch]) + (w10 * src[b + ch]) + (w01 * src[c + ch]) + (w11 * src[d + ch]) + 32) >> 6);
                }
            }
        }
    }

    // The two input texels an output coordinate falls between, clamped to the input, and the second one's weight in eighths.
    private static void Taps(int i, int size, out int a, out int b, out int weight)
    {
        var k = i & 3;
        a = (i >> 2) + Offset[k];
        b = a + 1;
        weight = Weight[k];
        a = Math.Clamp(a, 0, size - 1);
        b = Math.Clamp(b, 0, size - 1);
    }
}
