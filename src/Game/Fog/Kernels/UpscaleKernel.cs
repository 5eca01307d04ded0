using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Rendering;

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

    // Input columns one group's 8 output columns reach: two texels, one either side.
    private const int Columns = 4;

    private readonly int _result;
    private readonly int _input;

    private RenderTexture _target = null!;
    private Texture _source = null!;
    private int _width;
    private int _height;

    // The input as the previous dispatch read it, and a spare that keeps this dispatch's for the next one. A group
    // whose input texels are all as they were then would write what it wrote then, so it is skipped, as long as
    // the dispatch is the same and nothing else has written the result since (its version moved only by the
    // previous dispatch's own mark).
    private uint[] _prior = [];
    private uint[] _spare = [];
    private bool _unchangedSkips;
    private Texture? _savedSource;
    private RenderTexture? _savedTarget;
    private (int Width, int Height, int GroupsX, int GroupsY, int GroupsZ) _savedShape;
    private int _expectedVersion;

    public UpscaleKernel()
        : base("CSUpscale", 8, 8, 1, 2 * Columns * sizeof(uint))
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
        if (_source.Format != TextureFormat.Rgba32 || _target.Format != TextureFormat.Rgba32)
        {
            _unchangedSkips = false;
            _savedSource = null;
            return;
        }

        var shape = (_width, _height, bindings.Groups.X, bindings.Groups.Y, bindings.Groups.Z);
        var texels = _source.Width * _source.Height;
        (_prior, _spare) = (_spare, _prior);
        _unchangedSkips = ReferenceEquals(_savedSource, _source) && ReferenceEquals(_savedTarget, _target)
            && _savedShape == shape && _target.Version == _expectedVersion && _prior.Length == texels;
        if (_spare.Length != texels)
        {
            _spare = new uint[texels];
        }

        MemoryMarshal.Cast<byte, uint>(_source.GetRawBytes()).CopyTo(_spare);
        _savedSource = _source;
        _savedTarget = _target;
        _savedShape = shape;
        _expectedVersion = _target.Version + 1;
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
            var first = (x0 >> 2) - 1;
            if ((_unchangedSkips && Unchanged(x0, y0, x1, y1)) || FillUniform(x0, y0, x1, y1))
            {
            }
            else if (x1 - x0 == 8 && first >= 0 && first + 3 < _width && Vector256.IsHardwareAccelerated)
            {
                Rows(x0, y0, y1);
            }
            else
            {
                Bytes(x0, y0, x1, y1, MemoryMarshal.Cast<byte, uint>(group.Shared));
            }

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

    // Whether every input texel the group reads is as the previous dispatch read it.
    private bool Unchanged(int x0, int y0, int x1, int y1)
    {
        var src = MemoryMarshal.Cast<byte, uint>(_source.GetRawBytes());
        var (left, right, bottom, top) = Reach(x0, y0, x1, y1);
        for (var y = bottom; y <= top; y++)
        {
            var row = (y * _source.Width) + left;
            if (!src.Slice(row, right - left + 1).SequenceEqual(_prior.AsSpan(row, right - left + 1)))
            {
                return false;
            }
        }

        return true;
    }

    // The input texels (inclusive) that a group's output texels are blended from.
    private (int Left, int Right, int Bottom, int Top) Reach(int x0, int y0, int x1, int y1) =>
        (Math.Max((x0 >> 2) - 1, 0), Math.Min(((x1 - 1) >> 2) + 1, _width - 1),
         Math.Max((y0 >> 2) - 1, 0), Math.Min(((y1 - 1) >> 2) + 1, _height - 1));

    // Most of the map is all fog or all seen: where every input texel the group reads is the same, so is every
    // output texel (the weights sum to one exactly), and the group is a plain fill.
    private bool FillUniform(int x0, int y0, int x1, int y1)
    {
        var src = MemoryMarshal.Cast<byte, uint>(_source.GetRawBytes());
        var (left, right, bottom, top) = Reach(x0, y0, x1, y1);
        var value = src[(bottom * _source.Width) + left];
        if (right - left == 3 && Vector128.IsHardwareAccelerated)
        {
            var four = Vector128.Create(value);
            ref var start = ref MemoryMarshal.GetReference(src);
            for (var y = bottom; y <= top; y++)
            {
                if (!Vector128.EqualsAll(Vector128.LoadUnsafe(ref start, (nuint)((y * _source.Width) + left)), four))
                {
                    return false;
                }
            }
        }
        else
        {
            for (var y = bottom; y <= top; y++)
            {
                var row = y * _source.Width;
                for (var x = left; x <= right; x++)
                {
                    if (src[row + x] != value)
                    {
                        return false;
                    }
                }
            }
        }

        var dst = MemoryMarshal.Cast<byte, uint>(_target.GetWritableBytes());
        if (x1 - x0 == 8 && Vector256.IsHardwareAccelerated)
        {
            var eight = Vector256.Create(value);
            ref var start = ref MemoryMarshal.GetReference(dst);
            for (var y = y0; y < y1; y++)
            {
                // In range: the group's eight texels of this row lie inside the texture. Rows that already hold
                // the value are left alone, which spares the memory traffic of rewriting a settled map.
                var at = (nuint)((y * _target.Width) + x0);
                if (!Vector256.EqualsAll(Vector256.LoadUnsafe(ref start, at), eight))
                {
                    eight.StoreUnsafe(ref start, at);
                }
            }
        }
        else
        {
            for (var y = y0; y < y1; y++)
            {
                dst.Slice((y * _target.Width) + x0, x1 - x0).Fill(value);
            }
        }

        return true;
    }

    // Eight output texels of a row at once, away from the left and right edges: the four input texels they reach
    // are blended vertically in 16-bit lanes, then each output texel takes its two neighbours' blend by its
    // weight pair. The sums are the same as the texel-by-texel path's, so the results are too.
    private void Rows(int x0, int y0, int y1)
    {
        var src = _source.GetRawBytes();
        var dst = _target.GetWritableBytes();
        ref var from = ref MemoryMarshal.GetReference(src);
        ref var to = ref MemoryMarshal.GetReference(dst);
        var first = (x0 >> 2) - 1;
        var rightWeights = Vector256.Create((ushort)5, 5, 5, 5, 7, 7, 7, 7, 1, 1, 1, 1, 3, 3, 3, 3);
        var leftWeights = Vector256.Create((ushort)8) - rightWeights;
        var half = Vector256.Create((ushort)32);
        for (var y = y0; y < y1; y++)
        {
            Taps(y, _height, out var ya, out var yb, out var wy);
            var (a0, a1) = Vector128.Widen(Vector128.LoadUnsafe(ref from, (nuint)(((ya * _source.Width) + first) * 4)));
            var (b0, b1) = Vector128.Widen(Vector128.LoadUnsafe(ref from, (nuint)(((yb * _source.Width) + first) * 4)));
            var blended = (Vector256.Create(a0, a1) * (ushort)(8 - wy)) + (Vector256.Create(b0, b1) * (ushort)wy);
            var texels = blended.AsUInt64();
            var leftLow = Vector256.Shuffle(texels, Vector256.Create(0ul, 0, 1, 1)).AsUInt16();
            var rightLow = Vector256.Shuffle(texels, Vector256.Create(1ul, 1, 2, 2)).AsUInt16();
            var leftHigh = rightLow;
            var rightHigh = Vector256.Shuffle(texels, Vector256.Create(2ul, 2, 3, 3)).AsUInt16();
            var low = ((leftLow * leftWeights) + (rightLow * rightWeights) + half) >> 6;
            var high = ((leftHigh * leftWeights) + (rightHigh * rightWeights) + half) >> 6;
            var at = (nuint)(((y * _target.Width) + x0) * 4);
            var row = Vector256.Narrow(low, high);
            if (!Vector256.EqualsAll(Vector256.LoadUnsafe(ref to, at), row))
            {
                row.StoreUnsafe(ref to, at);
            }
        }
    }

    // Both channel pairs of a texel are blended at once in 16-bit lanes (red with blue, green with alpha): the
    // weights in eighths sum to 64, so no lane passes 64 × 255.
    private void Bytes(int x0, int y0, int x1, int y1, Span<uint> scratch)
    {
        const uint Lanes = 0x00FF00FF;
        var src = MemoryMarshal.Cast<byte, uint>(_source.GetRawBytes());
        var dst = MemoryMarshal.Cast<byte, uint>(_target.GetWritableBytes());
        var first = (x0 >> 2) - 1;
        var columns = ((x1 - 1) >> 2) + 2 - first;
        var low = scratch[..Columns];
        var high = scratch.Slice(Columns, Columns);
        for (var y = y0; y < y1; y++)
        {
            Taps(y, _height, out var ya, out var yb, out var wy);
            var rowA = ya * _source.Width;
            var rowB = yb * _source.Width;
            for (var c = 0; c < columns; c++)
            {
                var column = Math.Clamp(first + c, 0, _width - 1);
                var a = src[rowA + column];
                var b = src[rowB + column];
                low[c] = ((uint)(8 - wy) * (a & Lanes)) + ((uint)wy * (b & Lanes));
                high[c] = ((uint)(8 - wy) * ((a >> 8) & Lanes)) + ((uint)wy * ((b >> 8) & Lanes));
            }

            var o = (y * _target.Width) + x0;
            for (var x = x0; x < x1; x++, o++)
            {
                var k = x & 3;
                var left = (x >> 2) + Offset[k] - first;
                var wx = (uint)Weight[k];
                var l = ((8 - wx) * low[left]) + (wx * low[left + 1]) + 0x00200020;
                var h = ((8 - wx) * high[left]) + (wx * high[left + 1]) + 0x00200020;
                dst[o] = ((l >> 6) & Lanes) | (((h >> 6) & Lanes) << 8);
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
