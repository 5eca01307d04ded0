using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Pixels held on the CPU in their stated format: 8 bits per channel for <see cref="TextureFormat.Rgba32"/>,
/// 16 bits per channel for the others. Rows run from the bottom (y = 0) up. <see cref="Version"/> changes
/// whenever the content the window should show changes, so it knows when to upload again.
/// </summary>
public abstract class Texture
{
    private readonly byte[]? _bytes;
    private readonly ushort[]? _shorts;

    // A clear not yet written: the texels take the colour on first access, unless a draw over the whole texture
    // comes first and makes the write needless.
    private bool _fillPending;
    private Color _pendingColor;

    protected Texture(int width, int height, TextureFormat format, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!Enum.IsDefined(format))
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format.");
        }

        Width = width;
        Height = height;
        Format = format;
        Name = name;
        if (format == TextureFormat.Rgba32)
        {
            _bytes = new byte[width * height * 4];
        }
        else
        {
            _shorts = new ushort[width * height * ChannelCount(format)];
        }
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>Changes whenever the shown content changes.</summary>
    public int Version { get; protected set; }

    /// <summary>Channels per pixel of a format.</summary>
    public static int ChannelCount(TextureFormat format) => format == TextureFormat.R16 ? 1 : 4;

    /// <summary>The pixel at (x, y); coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        Resolve();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width) + x;
        switch (Format)
        {
            case TextureFormat.Rgba32:
                var b = _bytes!;
                i *= 4;
                return new Color(b[i] / 255f, b[i + 1] / 255f, b[i + 2] / 255f, b[i + 3] / 255f);
            case TextureFormat.Rgba64:
                var s = _shorts!;
                i *= 4;
                return new Color(s[i] / 65535f, s[i + 1] / 65535f, s[i + 2] / 65535f, s[i + 3] / 65535f);
            default:
                return new Color(_shorts![i] / 65535f, 0f, 0f, 1f);
        }
    }

    /// <summary>
    /// A kernel's texel load: the channels as 0 to 1 (a one-channel texture gives (r, 0, 0, 1)). Out of range it
    /// gives zero in every channel, as a GPU's texel load does for coordinates outside the texture.
    /// </summary>
    public Vector4 Load(int x, int y)
    {
        Resolve();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return Vector4.Zero;
        }

        var i = (y * Width) + x;
        switch (Format)
        {
            case TextureFormat.Rgba32:
                var b = _bytes!;
                i *= 4;
                return new Vector4(b[i], b[i + 1], b[i + 2], b[i + 3]) * (1f / 255f);
            case TextureFormat.Rgba64:
                var s = _shorts!;
                i *= 4;
                return new Vector4(s[i], s[i + 1], s[i + 2], s[i + 3]) * (1f / 65535f);
            default:
                return new Vector4(_shorts![i] * (1f / 65535f), 0f, 0f, 1f);
        }
    }

    /// <summary>
    /// The 8-bit content of an <see cref="TextureFormat.Rgba32"/> texture, four bytes a texel, rows from the bottom:
    /// the fast path of kernels that read it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture has another format.</exception>
    public ReadOnlySpan<byte> GetRawBytes() =>
        Resolved(_bytes) ?? throw new InvalidOperationException($"{Name} has {Format} texels, not 8-bit ones.");

    /// <summary>
    /// The 16-bit content of an <see cref="TextureFormat.Rgba64"/> (four a texel) or <see cref="TextureFormat.R16"/>
    /// (one a texel) texture, rows from the bottom.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture has 8-bit texels.</exception>
    public ReadOnlySpan<ushort> GetRawShorts() =>
        Resolved(_shorts) ?? throw new InvalidOperationException($"{Name} has {Format} texels, not 16-bit ones.");

    // The engine's own drawing writes texels directly, whatever the random-write flag says.
    internal byte[]? PixelBytes => Resolved(_bytes);

    internal ushort[]? PixelShorts => Resolved(_shorts);

    /// <summary>Fills every texel with <paramref name="color"/> when next read or written.</summary>
    internal void FillLater(Color color)
    {
        _fillPending = true;
        _pendingColor = color;
    }

    /// <summary>Drops a pending fill: the caller is about to write every texel.</summary>
    internal void DiscardPendingFill() => _fillPending = false;

    /// <summary>Writes a pending fill now; a dispatch does this before its groups run on several threads.</summary>
    internal void Resolve()
    {
        if (_fillPending)
        {
            Fill(_pendingColor);
        }
    }

    private T Resolved<T>(T store)
    {
        Resolve();
        return store;
    }

    /// <summary>
    /// Bilinear sample at texture coordinates (0, 0) bottom-left to (1, 1) top-right, clamped at the edges,
    /// as a GPU's linear, clamped sampler reads it.
    /// </summary>
    public Color Sample(float u, float v)
    {
        var fx = (u * Width) - 0.5f;
        var fy = (v * Height) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>Every pixel, row by row from the bottom; <paramref name="destination"/> holds at least Width × Height.</summary>
    public void GetPixels(Span<Color> destination)
    {
        if (destination.Length < Width * Height)
        {
            throw new ArgumentException("Destination is smaller than the texture.", nameof(destination));
        }

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                destination[(y * Width) + x] = GetPixel(x, y);
            }
        }
    }

    /// <summary>
    /// The content as four 8-bit channels per pixel, rows from the bottom, for uploading to a display
    /// (a one-channel texture shows as grey).
    /// </summary>
    public void CopyToRgba32(Span<byte> destination)
    {
        if (destination.Length < Width * Height * 4)
        {
            throw new ArgumentException("Destination is smaller than the texture.", nameof(destination));
        }

        Resolve();
        switch (Format)
        {
            case TextureFormat.Rgba32:
                _bytes.AsSpan().CopyTo(destination);
                break;
            case TextureFormat.Rgba64:
                for (var i = 0; i < _shorts!.Length; i++)
                {
                    destination[i] = (byte)(_shorts[i] >> 8);
                }

                break;
            default:
                for (var i = 0; i < _shorts!.Length; i++)
                {
                    var g = (byte)(_shorts[i] >> 8);
                    destination[i * 4] = g;
                    destination[(i * 4) + 1] = g;
                    destination[(i * 4) + 2] = g;
                    destination[(i * 4) + 3] = 255;
                }

                break;
        }
    }

    /// <summary>Writes one pixel in this texture's format, rounding each channel to its precision; outside the texture nothing happens.</summary>
    protected internal void WritePixel(int x, int y, Color color)
    {
        Resolve();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = (y * Width) + x;
        switch (Format)
        {
            case TextureFormat.Rgba32:
                var b = _bytes!;
                i *= 4;
                b[i] = ToByte(color.R);
                b[i + 1] = ToByte(color.G);
                b[i + 2] = ToByte(color.B);
                b[i + 3] = ToByte(color.A);
                break;
            case TextureFormat.Rgba64:
                var s = _shorts!;
                i *= 4;
                s[i] = ToShort(color.R);
                s[i + 1] = ToShort(color.G);
                s[i + 2] = ToShort(color.B);
                s[i + 3] = ToShort(color.A);
                break;
            default:
                _shorts![i] = ToShort(color.R);
                break;
        }
    }

    /// <summary>Fills every pixel with one colour.</summary>
    protected internal void Fill(Color color)
    {
        _fillPending = false;
        WritePixel(0, 0, color);
        // One texel's channels as one wide value, repeated: a vectorised fill instead of a copy per texel.
        if (_bytes is not null)
        {
            var cast = MemoryMarshal.Cast<byte, uint>(_bytes.AsSpan());
            cast.Fill(cast[0]);
        }
        else if (Format == TextureFormat.R16)
        {
            _shorts.AsSpan().Fill(_shorts![0]);
        }
        else
        {
            var cast = MemoryMarshal.Cast<ushort, ulong>(_shorts.AsSpan());
            cast.Fill(cast[0]);
        }
    }

    /// <summary>Copies every pixel of a texture of the same size, converting between formats.</summary>
    internal void CopyPixelsFrom(Texture source, BlockCopy copier)
    {
        if (source.Width != Width || source.Height != Height)
        {
            throw new ArgumentException("Textures differ in size.", nameof(source));
        }

        source.Resolve();
        if (source.Format == Format)
        {
            _fillPending = false;
            if (_bytes is not null)
            {
                copier.Run(source._bytes!, _bytes);
            }
            else
            {
                copier.Run(source._shorts!, _shorts!);
            }

            return;
        }

        // Between the two four-channel formats a channel converts on its own: the same rounding as through
        // colours, without a colour per texel.
        if (source.Format == TextureFormat.Rgba64 && Format == TextureFormat.Rgba32)
        {
            _fillPending = false;
            var from = source._shorts!;
            for (var i = 0; i < from.Length; i++)
            {
                _bytes![i] = (byte)((from[i] + 128) / 257);
            }

            return;
        }

        if (source.Format == TextureFormat.Rgba32 && Format == TextureFormat.Rgba64)
        {
            _fillPending = false;
            var from = source._bytes!;
            for (var i = 0; i < from.Length; i++)
            {
                _shorts![i] = (ushort)(from[i] * 257);
            }

            return;
        }

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                WritePixel(x, y, source.GetPixel(x, y));
            }
        }
    }

    protected internal void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    private static ushort ToShort(float v) => (ushort)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 65535f);

    public override string ToString() => $"{Name} ({Width}×{Height} {Format})";
}
