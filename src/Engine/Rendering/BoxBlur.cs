using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The fast form of the "Blur" program for a source and target of one size and channel count: a 3 × 3 box average
/// with clamped edges, one target row per thread group, run on every core through the compute dispatcher and on
/// the processor's vector units. Each world's drawing state keeps its own runner, as it keeps its own render target.
/// </summary>
internal sealed class BoxBlur : ComputeKernel
{
    private readonly ComputeShader _shader;

    // The tint and the step down to the target's precision, per channel, repeated across one vector.
    private readonly float[] _scales = new float[Vector256<float>.Count];

    private Texture _source = null!;
    private Texture _target = null!;
    private int _channels;

    /// <summary>A runner for rows of up to <paramref name="capacity"/> channel values.</summary>
    public BoxBlur(int capacity)
        : base("BoxBlur", 1, 1, 1, capacity * sizeof(uint))
    {
        Capacity = capacity;
        _shader = new ComputeShader("BoxBlur", this);
    }

    /// <summary>The longest row, in channel values, this runner blurs.</summary>
    public int Capacity { get; }

    /// <summary>Whether the fast form covers this pair: same size, same channel count.</summary>
    public static bool Covers(Texture source, Texture target) =>
        source.Width == target.Width && source.Height == target.Height
        && Texture.ChannelCount(source.Format) == Texture.ChannelCount(target.Format);

    /// <summary>
    /// Blurs <paramref name="source"/> into every texel of <paramref name="target"/>, tinted by <paramref name="tint"/>;
    /// a row of the source must fit <see cref="Capacity"/>.
    /// </summary>
    public void Run(Texture source, Texture target, Color tint)
    {
        var channels = Texture.ChannelCount(source.Format);
        // Pending clears are written here, once, not by the groups running at the same time.
        source.Resolve();
        target.Resolve();
        _source = source;
        _target = target;
        _channels = channels;
        // Sums are of nine source values, taken to 16-bit units and then down to the target's precision in one
        // factor. A negative tint gives nothing rather than wrapping round.
        var toTarget = (source.Format == TextureFormat.Rgba32 ? 257f : 1f) * (target.Format == TextureFormat.Rgba32 ? 255f / 65535f : 1f) / 9f;
        for (var i = 0; i < _scales.Length; i++)
        {
            var c = channels == 1 ? tint.R : (i % 4) switch { 0 => tint.R, 1 => tint.G, 2 => tint.B, _ => tint.A };
            _scales[i] = MathF.Max(c, 0f) * toTarget;
        }

        _shader.Dispatch(0, source.Height, 1, 1);
        _source = null!;
        _target = null!;
    }

    protected override void Begin(ComputeBindings bindings)
    {
    }

    protected override void RunGroup(in ComputeGroup group)
    {
        var length = _source.Width * _channels;
        var sums = MemoryMarshal.Cast<byte, uint>(group.Shared)[..length];
        var y = group.X;
        var below = Math.Max(y - 1, 0);
        var above = Math.Min(y + 1, _source.Height - 1);
        if (_source.PixelBytes is { } sourceBytes)
        {
            Sum(ref sourceBytes[0], sizeof(byte), below * length, y * length, above * length, sums);
        }
        else
        {
            Sum(ref Unsafe.As<ushort, byte>(ref _source.PixelShorts![0]), sizeof(ushort), below * length, y * length, above * length, sums);
        }

        if (_target.PixelBytes is { } targetBytes)
        {
            AverageInto(sums, targetBytes.AsSpan(y * length, length), 255f);
        }
        else
        {
            AverageInto(sums, _target.PixelShorts.AsSpan(y * length, length), 65535f);
        }
    }

    // Column sums of three rows (given by their first channel) of 8-bit or 16-bit channels.
    private static void Sum(ref byte store, int size, int a, int b, int c, Span<uint> sums)
    {
        ref var r0 = ref Unsafe.Add(ref store, a * size);
        ref var r1 = ref Unsafe.Add(ref store, b * size);
        ref var r2 = ref Unsafe.Add(ref store, c * size);
        ref var s = ref MemoryMarshal.GetReference(sums);
        var length = sums.Length;
        var i = 0;
        // 32 channels a step.
        for (; i <= length - 32; i += 32)
        {
            if (size == sizeof(byte))
            {
                var (a0, a1) = Vector256.Widen(Vector256.LoadUnsafe(ref r0, (nuint)i));
                var (b0, b1) = Vector256.Widen(Vector256.LoadUnsafe(ref r1, (nuint)i));
                var (c0, c1) = Vector256.Widen(Vector256.LoadUnsafe(ref r2, (nuint)i));
                StoreWide(a0 + b0 + c0, ref s, i);
                StoreWide(a1 + b1 + c1, ref s, i + 16);
            }
            else
            {
                StoreSum(ref r0, ref r1, ref r2, ref s, i);
                StoreSum(ref r0, ref r1, ref r2, ref s, i + 16);
            }
        }

        for (; i < length; i++)
        {
            Unsafe.Add(ref s, i) = size == sizeof(byte)
                ? (uint)(Unsafe.Add(ref r0, i) + Unsafe.Add(ref r1, i) + Unsafe.Add(ref r2, i))
                : (uint)(Short(ref r0, i) + Short(ref r1, i) + Short(ref r2, i));
        }
    }

    private static ushort Short(ref byte row, int i) => Unsafe.Add(ref Unsafe.As<byte, ushort>(ref row), i);

    // Sixteen 16-bit channels of three rows, summed into 32-bit column sums.
    private static void StoreSum(ref byte r0, ref byte r1, ref byte r2, ref uint sums, int i)
    {
        var (a0, a1) = Vector256.Widen(Vector256.LoadUnsafe(ref Unsafe.As<byte, ushort>(ref r0), (nuint)i));
        var (b0, b1) = Vector256.Widen(Vector256.LoadUnsafe(ref Unsafe.As<byte, ushort>(ref r1), (nuint)i));
        var (c0, c1) = Vector256.Widen(Vector256.LoadUnsafe(ref Unsafe.As<byte, ushort>(ref r2), (nuint)i));
        (a0 + b0 + c0).StoreUnsafe(ref sums, (nuint)i);
        (a1 + b1 + c1).StoreUnsafe(ref sums, (nuint)(i + 8));
    }

    private static void StoreWide(Vector256<ushort> v, ref uint destination, int at)
    {
        var (low, high) = Vector256.Widen(v);
        low.StoreUnsafe(ref destination, (nuint)at);
        high.StoreUnsafe(ref destination, (nuint)(at + Vector256<uint>.Count));
    }

    // Each texel's three column sums (its own and its neighbours', clamped at the row's ends), scaled into the row.
    private void AverageInto(ReadOnlySpan<uint> sums, Span<ushort> row, float max) =>
        Average(sums, MemoryMarshal.Cast<ushort, byte>(row), max, sizeof(ushort));

    private void AverageInto(ReadOnlySpan<uint> sums, Span<byte> row, float max) => Average(sums, row, max, sizeof(byte));

    private void Average(ReadOnlySpan<uint> sums, Span<byte> row, float max, int size)
    {
        var n = _channels;
        var length = sums.Length;
        ref var s = ref MemoryMarshal.GetReference(sums);
        ref var output = ref MemoryMarshal.GetReference(row);
        var scales = Vector256.Create<float>(_scales);
        var half = Vector256.Create(0.5f);
        var top = Vector256.Create(max);
        // 32 channels a step: four vectors of sums narrowed to 16 or 8 bits.
        const int Step = 4 * 8;
        var i = n;
        for (; i + Step <= length - n; i += Step)
        {
            var v0 = Scaled(ref s, i, n, scales, half, top);
            var v1 = Scaled(ref s, i + 8, n, scales, half, top);
            var v2 = Scaled(ref s, i + 16, n, scales, half, top);
            var v3 = Scaled(ref s, i + 24, n, scales, half, top);
            var low = Vector256.Narrow(v0, v1);
            var high = Vector256.Narrow(v2, v3);
            if (size == sizeof(byte))
            {
                Vector256.Narrow(low, high).StoreUnsafe(ref output, (nuint)i);
            }
            else
            {
                ref var shorts = ref Unsafe.As<byte, ushort>(ref output);
                low.StoreUnsafe(ref shorts, (nuint)i);
                high.StoreUnsafe(ref shorts, (nuint)(i + 16));
            }
        }

        for (var j = 0; j < length; j++)
        {
            // The vector loop has done [n, i); the ends and the tail are done one by one.
            if (j == n && i > n)
            {
                j = i;
                if (j >= length)
                {
                    break;
                }
            }

            var left = j >= n ? j - n : j;
            var right = j + n < length ? j + n : j;
            var sum = Unsafe.Add(ref s, left) + Unsafe.Add(ref s, j) + Unsafe.Add(ref s, right);
            var value = (uint)MathF.Min((sum * _scales[j % _scales.Length]) + 0.5f, max);
            if (size == sizeof(byte))
            {
                Unsafe.Add(ref output, j) = (byte)value;
            }
            else
            {
                Unsafe.Add(ref Unsafe.As<byte, ushort>(ref output), j) = (ushort)value;
            }
        }
    }

    private static Vector256<uint> Scaled(ref uint sums, int at, int n, Vector256<float> scales, Vector256<float> half, Vector256<float> top)
    {
        var sum = Vector256.LoadUnsafe(ref sums, (nuint)(at - n)) + Vector256.LoadUnsafe(ref sums, (nuint)at) + Vector256.LoadUnsafe(ref sums, (nuint)(at + n));
        var value = Vector256.Min((Vector256.ConvertToSingle(sum.AsInt32()) * scales) + half, top);
        return Vector256.ConvertToInt32(value).AsUInt32();
    }
}
