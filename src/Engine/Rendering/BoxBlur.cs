using System.Runtime.InteropServices;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Rendering;

/// <summary>
/// The fast form of the "Blur" program for a source and target of one size and channel count: a 3 × 3 box average
/// with clamped edges, one target row per thread group, run on every core through the compute dispatcher. Each
/// thread of the game keeps its own runner, as it keeps its own render target.
/// </summary>
internal sealed class BoxBlur : ComputeKernel
{
    [ThreadStatic]
    private static BoxBlur? _current;

    private readonly ComputeShader _shader;
    private readonly int _capacity;

    private Texture _source = null!;
    private Texture _target = null!;
    private int _channels;
    private float _scaleR;
    private float _scaleG;
    private float _scaleB;
    private float _scaleA;

    private BoxBlur(int capacity)
        : base("BoxBlur", 1, 1, 1, capacity * sizeof(int))
    {
        _capacity = capacity;
        _shader = new ComputeShader("BoxBlur", this);
    }

    /// <summary>Whether the fast form covers this pair: same size, same channel count.</summary>
    public static bool Covers(Texture source, Texture target) =>
        source.Width == target.Width && source.Height == target.Height
        && Texture.ChannelCount(source.Format) == Texture.ChannelCount(target.Format);

    /// <summary>Blurs <paramref name="source"/> into every texel of <paramref name="target"/>, tinted by <paramref name="tint"/>.</summary>
    public static void Run(Texture source, Texture target, Color tint)
    {
        var row = source.Width * Texture.ChannelCount(source.Format);
        var runner = _current;
        if (runner is null || runner._capacity < row)
        {
            runner = _current = new BoxBlur(row);
        }

        runner._source = source;
        runner._target = target;
        runner._channels = Texture.ChannelCount(source.Format);
        // A negative tint gives nothing rather than wrapping round. Sums are of nine 16-bit values; a byte target takes them down to 8 bits on the way out.
        var toTarget = (target.Format == TextureFormat.Rgba32 ? 255f / 65535f : 1f) / 9f;
        runner._scaleR = MathF.Max(tint.R, 0f) * toTarget;
        runner._scaleG = MathF.Max(tint.G, 0f) * toTarget;
        runner._scaleB = MathF.Max(tint.B, 0f) * toTarget;
        runner._scaleA = MathF.Max(tint.A, 0f) * toTarget;
        runner._shader.Dispatch(0, source.Height, 1, 1);
        runner._source = null!;
        runner._target = null!;
    }

    protected override void Begin(ComputeBindings bindings)
    {
    }

    protected override void RunGroup(in ComputeGroup group)
    {
        var w = _source.Width;
        var h = _source.Height;
        var n = _channels;
        var y = group.X;
        var sums = MemoryMarshal.Cast<byte, int>(group.Shared)[..(w * n)];
        AddRow(sums, Math.Max(y - 1, 0), true);
        AddRow(sums, y, false);
        AddRow(sums, Math.Min(y + 1, h - 1), false);

        var o = y * w * n;
        if (n == 1)
        {
            for (var x = 0; x < w; x++)
            {
                Put(o + x, (sums[Math.Max(x - 1, 0)] + sums[x] + sums[Math.Min(x + 1, w - 1)]) * _scaleR);
            }

            return;
        }

        for (var x = 0; x < w; x++)
        {
            var at = x * 4;
            var left = x > 0 ? at - 4 : at;
            var right = x < w - 1 ? at + 4 : at;
            Put(o + at, (sums[left] + sums[at] + sums[right]) * _scaleR);
            Put(o + at + 1, (sums[left + 1] + sums[at + 1] + sums[right + 1]) * _scaleG);
            Put(o + at + 2, (sums[left + 2] + sums[at + 2] + sums[right + 2]) * _scaleB);
            Put(o + at + 3, (sums[left + 3] + sums[at + 3] + sums[right + 3]) * _scaleA);
        }
    }

    private void Put(int index, float value)
    {
        if (_target.PixelBytes is { } bytes)
        {
            bytes[index] = (byte)MathF.Min(value + 0.5f, 255f);
        }
        else
        {
            _target.PixelShorts![index] = (ushort)MathF.Min(value + 0.5f, 65535f);
        }
    }

    // Adds (or, first, writes) one source row to the column sums, in 16-bit units.
    private void AddRow(Span<int> sums, int y, bool first)
    {
        var count = sums.Length;
        var from = y * count;
        if (_source.PixelBytes is { } bytes)
        {
            var row = bytes.AsSpan(from, count);
            if (first)
            {
                for (var i = 0; i < count; i++)
                {
                    sums[i] = row[i] * 257;
                }
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    sums[i] += row[i] * 257;
                }
            }
        }
        else
        {
            var row = _source.PixelShorts.AsSpan(from, count);
            if (first)
            {
                for (var i = 0; i < count; i++)
                {
                    sums[i] = row[i];
                }
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    sums[i] += row[i];
                }
            }
        }
    }
}
