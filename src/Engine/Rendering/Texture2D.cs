using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A picture whose pixels the program writes on the CPU. Writes take effect for drawing once
/// <see cref="Apply"/> uploads them; reads and copies see the written pixels at once.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, string name = "Texture")
        : base(width, height, format, name)
    {
    }

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color) => WritePixel(x, y, color);

    /// <summary>Writes every pixel, row by row from the bottom.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.", nameof(pixels));
        }

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                WritePixel(x, y, pixels[(y * Width) + x]);
            }
        }
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void FillPixels(Color color) => Fill(color);

    /// <summary>Uploads the written pixels: the window shows them from the next frame it draws.</summary>
    public void Apply() => MarkChanged();
}
