/*
 * Checks how textures store, read back and version their pixels, using small textures written one
 * texel or one array at a time. A Texture2D changes its version on Apply, whereas a writable
 * render texture does so on SetPixel itself.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(TextureFormat.Rgba32, 1f / 255f)]
    [InlineData(TextureFormat.Rgba64, 1f / 65535f)]
    [InlineData(TextureFormat.R16, 1f / 65535f)]
    public void Pixels_keep_the_precision_of_their_format(TextureFormat format, float step)
    {
        var t = new Texture2D(3, 2, format);
        var written = new Color(0.3f, 0.6f, 0.9f, 0.5f);
        t.SetPixel(2, 1, written);

        var read = t.GetPixel(2, 1);

        // Rounding to the nearest stored value is off by at most half a step; the extra 1e-6
        // allows for float error.
        Assert.InRange(MathF.Abs(read.R - written.R), 0f, (step / 2f) + 1e-6f);
        if (format == TextureFormat.R16)
        {
            Assert.Equal(new Color(read.R, 0f, 0f, 1f), read);
        }
        else
        {
            Assert.InRange(MathF.Abs(read.A - written.A), 0f, (step / 2f) + 1e-6f);
        }

        // An unwritten texel reads as zero, except that R16 stores no alpha and reads it as 1.
        Assert.Equal(Color.Clear.WithAlpha(format == TextureFormat.R16 ? 1f : 0f), t.GetPixel(0, 0));
    }

    [Fact]
    public void Apply_changes_the_version_and_writes_outside_are_ignored()
    {
        var t = new Texture2D(2, 2);
        var v = t.Version;
        t.SetPixel(5, -1, Color.Red);
        t.SetPixel(1, 1, Color.Red);
        Assert.Equal(v, t.Version);

        t.Apply();

        Assert.NotEqual(v, t.Version);
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        // Reads outside are clamped to the edge: (9, 9) gives texel (1, 1), whereas the write to
        // (5, -1) was dropped.
        Assert.Equal(Color.Red, t.GetPixel(9, 9));
    }

    [Fact]
    public void SetPixels_needs_exactly_one_colour_per_pixel()
    {
        var t = new Texture2D(2, 2);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        t.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        // Colours run row by row from y = 0, so index 1 is (1, 0) and index 2 is (0, 1).
        Assert.Equal(Color.Green, t.GetPixel(1, 0));
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
    }

    [Fact]
    public void A_one_channel_texture_shows_as_grey()
    {
        var t = new Texture2D(1, 1, TextureFormat.R16);
        t.SetPixel(0, 0, Color.White);
        var rgba = new byte[4];
        // The single red channel is repeated into green and blue, with full alpha.
        t.CopyToRgba32(rgba);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, rgba);
    }

    [Fact]
    public void Only_a_render_texture_created_with_random_write_takes_single_pixel_writes()
    {
        var plain = new RenderTexture(4, 4, 1, TextureFormat.Rgba64);
        plain.Create();
        Assert.Throws<InvalidOperationException>(() => plain.SetPixel(0, 0, Color.Red));

        var writable = new RenderTexture(4, 4, 1, TextureFormat.Rgba64) { EnableRandomWrite = true };
        writable.Create();
        var v = writable.Version;
        writable.SetPixel(3, 3, Color.Red);
        Assert.Equal(Color.Red, writable.GetPixel(3, 3));
        Assert.NotEqual(v, writable.Version);
    }
}
