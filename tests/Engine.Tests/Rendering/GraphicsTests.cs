/*
 * Checks drawing into render textures through Graphics: clearing, blitting with and without a
 * material, blurring, copying between formats, and reusing temporary targets from a pool. A
 * typical test fills a source, sends it through Blit or CopyTexture, and compares the target's
 * texels with values worked out by hand or recomputed in the test. Graphics carries state from
 * call to call, the active render target, so the order of SetRenderTarget, Clear and Blit matters.
 * xUnit builds a new instance of the class for each test case, so neither that state nor the
 * shader table passes from one test to another.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GraphicsTests
{
    private readonly Graphics _graphics = new();
    private readonly ShaderTable _shaders = new();

    /// <summary>
    /// Returns a target that is already created but has EnableRandomWrite left unset, so it is to
    /// be filled by Clear, Blit or CopyTexture. Tests that call SetPixel on a render texture build
    /// their own with the flag switched on.
    /// </summary>
    private static RenderTexture Target(int w, int h, TextureFormat format = TextureFormat.Rgba32)
    {
        var t = new RenderTexture(w, h, 0, format);
        t.Create();
        return t;
    }

    [Fact]
    public void Clearing_fills_the_active_target_only()
    {
        var a = Target(2, 2);
        var b = Target(2, 2);
        _graphics.SetRenderTarget(a);
        _graphics.Clear(true, true, new Color(0f, 0f, 0f, 1f));
        // With null set no render texture is active, so the red clear that follows must reach
        // neither a nor b. b was never the active target and still reads as Color.Clear.
        _graphics.SetRenderTarget(null);
        _graphics.Clear(true, true, Color.Red);

        Assert.Equal(new Color(0f, 0f, 0f, 1f), a.GetPixel(1, 1));
        Assert.Equal(Color.Clear, b.GetPixel(1, 1));
        Assert.Null(_graphics.ActiveRenderTexture);
    }

    [Fact]
    public void A_cleared_target_shows_the_clear_under_later_writes_and_a_blit_replaces_it_everywhere()
    {
        var written = new RenderTexture(3, 2, 0, TextureFormat.Rgba64) { EnableRandomWrite = true };
        written.Create();
        var drawn = Target(3, 2);
        var source = new Texture2D(3, 2);
        source.FillPixels(Color.Red);

        _graphics.SetRenderTarget(written);
        _graphics.Clear(true, true, Color.Blue);
        // Writes after the clear, so this texel must stay white while the others keep the blue.
        written.SetPixel(1, 1, Color.White);
        _graphics.SetRenderTarget(drawn);
        _graphics.Clear(true, true, Color.Blue);
        // The blit covers the blue clear made just before it; a red corner texel shows that the
        // clear doesn't come back over the drawn pixels.
        _graphics.Blit(source, drawn);
        _graphics.SetRenderTarget(null);

        Assert.Equal(Color.Blue, written.GetPixel(0, 0));
        Assert.Equal(Color.White, written.GetPixel(1, 1));
        // Channels lie in R, G, B, A order, so index 2 is the blue of the first texel, and full
        // blue in 16 bits is 65535. This checks that the raw data holds the clear too, not just
        // what GetPixel returns.
        Assert.Equal(65535, written.GetRawShorts()[2]);
        Assert.Equal(Color.Red, drawn.GetPixel(2, 0));
    }

    [Fact]
    public void A_blit_through_a_registered_shader_runs_its_program_over_the_whole_target()
    {
        // The program receives the source, the target and the material, and must write the whole
        // target itself. It inverts the colour channels and takes alpha from the material, which
        // shows that the material passed to Blit reaches the program.
        var shader = _shaders.Register("Test/Invert", static (_, src, dst, mat) =>
        {
            for (var y = 0; y < dst.Height; y++)
            {
                for (var x = 0; x < dst.Width; x++)
                {
                    var c = src.GetPixel(x, y);
                    // WritePixel is used because the target was created without random write,
                    // which SetPixel needs.
                    dst.WritePixel(x, y, new Color(1f - c.R, 1f - c.G, 1f - c.B, mat.Color.A));
                }
            }
        });
        var source = new Texture2D(2, 2);
        source.FillPixels(new Color(0.2f, 0.4f, 1f, 1f));
        var target = Target(2, 2);
        var material = new Material(shader) { Color = new Color(1f, 1f, 1f, 0.5f) };

        _graphics.Blit(source, target, material);

        // Blit leaves its target as the active one, although SetRenderTarget was never called
        // here.
        Assert.Same(target, _graphics.ActiveRenderTexture);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 2; x++)
            {
                var c = target.GetPixel(x, y);
                // From the source (0.2, 0.4, 1) the inversion gives red 1 - 0.2 = 0.8 and blue 1 -
                // 1 = 0. The tolerance of 0.005 is wider than one 8-bit step, 1/255 or about
                // 0.0039.
                Assert.Equal(0.8f, c.R, 0.005f);
                Assert.Equal(0f, c.B, 0.005f);
                Assert.Equal(0.5f, c.A, 0.005f);
            }
        }
    }

    [Fact]
    public void A_tint_blit_multiplies_by_the_materials_colour_and_a_null_material_copies()
    {
        var source = new Texture2D(3, 3);
        source.FillPixels(Color.White);
        source.SetPixel(1, 1, new Color(0.5f, 0.5f, 0.5f, 1f));
        var tinted = Target(3, 3);
        var copied = Target(3, 3, TextureFormat.Rgba64);

        _graphics.Blit(source, tinted, new Material(_shaders.Find("Tint")!) { Color = Color.Red });
        _graphics.Blit(source, copied, null);

        Assert.Equal(Color.Red, tinted.GetPixel(0, 0));
        // Grey 0.5 times red (1, 0, 0) leaves 0.5 in the red channel and 0 in green.
        Assert.Equal(0.5f, tinted.GetPixel(1, 1).R, 0.005f);
        Assert.Equal(0f, tinted.GetPixel(1, 1).G, 0.005f);
        Assert.Equal(0.5f, copied.GetPixel(1, 1).G, 0.005f);
        Assert.Equal(Color.White, copied.GetPixel(2, 2));
    }

    [Fact]
    public void Blurring_spreads_a_bright_texel_evenly_and_keeps_a_flat_field_flat()
    {
        var source = Target(5, 5, TextureFormat.Rgba64);
        _graphics.SetRenderTarget(source);
        _graphics.Clear(true, true, new Color(0f, 0f, 0f, 1f));
        // The bright texel needs SetPixel, which a target without random write refuses, so the
        // black field is first copied into a writable texture.
        var writable = new RenderTexture(5, 5, 0, TextureFormat.Rgba64) { EnableRandomWrite = true };
        writable.Create();
        _graphics.CopyTexture(source, writable);
        writable.SetPixel(2, 2, Color.White);
        var target = Target(5, 5, TextureFormat.Rgba64);

        _graphics.Blit(writable, target, new Material(_shaders.Find("Blur")!));

        // The one white texel at (2, 2) is among the nine neighbours of (1, 1) and of (2, 3),
        // giving 1/9 in both. It is out of reach of (0, 0), which stays black. Alpha is 1 in the
        // whole source, so its average must stay 1.
        Assert.Equal(1f / 9f, target.GetPixel(1, 1).R, 0.001f);
        Assert.Equal(1f / 9f, target.GetPixel(2, 3).R, 0.001f);
        Assert.Equal(0f, target.GetPixel(0, 0).R, 0.001f);
        Assert.Equal(1f, target.GetPixel(0, 0).A, 0.001f);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba64, TextureFormat.Rgba32)]
    [InlineData(TextureFormat.Rgba32, TextureFormat.Rgba64)]
    [InlineData(TextureFormat.Rgba64, TextureFormat.Rgba64)]
    [InlineData(TextureFormat.R16, TextureFormat.R16)]
    public void Blurring_averages_every_texels_clamped_neighbours_in_either_precision_tinted(TextureFormat from, TextureFormat to)
    {
        // The fixed seed gives the same texels on every run, so a failure can be repeated.
        var random = new Random(7);
        var source = new Texture2D(41, 9, from);
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                source.SetPixel(x, y, new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle()));
            }
        }

        var target = Target(41, 9, to);
        var tint = new Color(1f, 0.5f, 0.25f, 1f);
        _graphics.Blit(source, target, new Material(_shaders.Find("Blur")!) { Color = tint });

        // An 8-bit target may be off by one step and a little slack, a 16-bit one by three of its
        // much finer steps.
        var tolerance = to == TextureFormat.Rgba32 ? 1.01f / 255f : 3f / 65535f;
        // Limits the comparison to the channels the target format stores.
        var channels = Texture.ChannelCount(to);
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                var sum = Vector4.Zero;
                for (var j = -1; j <= 1; j++)
                {
                    for (var i = -1; i <= 1; i++)
                    {
                        // Sums the stored source values, already rounded to the source format, so
                        // that rounding doesn't count as a blur error. Clamping repeats the edge
                        // texels: at x = 0 the columns read are 0, 0 and 1.
                        sum += source.Load(Math.Clamp(x + i, 0, 40), Math.Clamp(y + j, 0, 8));
                    }
                }

                var expected = sum / 9f * new Vector4(tint.R, tint.G, tint.B, tint.A);
                var actual = target.Load(x, y);
                for (var c = 0; c < channels; c++)
                {
                    Assert.InRange(actual[c] - expected[c], -tolerance, tolerance);
                }
            }
        }
    }

    [Fact]
    public void Blitting_a_texture_into_itself_reads_the_pixels_from_before_the_draw()
    {
        var t = new RenderTexture(3, 1, 0) { EnableRandomWrite = true };
        t.Create();
        t.SetPixel(0, 0, Color.White);

        // Source and target are the same texture, so writing in place would feed results back into
        // the average. Going left to right, the second texel would then get 3 × (6/9) / 9 = 2/9 in
        // place of 3/9, and the third would no longer be 0.
        _graphics.Blit(t, t, new Material(_shaders.Find("Blur")!));

        // Each texel averages its 3 × 3 neighbours from before the draw, edges clamped: 6/9, 3/9, 0.
        Assert.Equal(6f / 9f, t.GetPixel(0, 0).R, 0.01f);
        Assert.Equal(3f / 9f, t.GetPixel(1, 0).R, 0.01f);
        Assert.Equal(0f, t.GetPixel(2, 0).R, 0.01f);
    }

    [Fact]
    public void CopyTexture_copies_whole_textures_across_formats_and_refuses_other_sizes()
    {
        var source = new Texture2D(2, 2, TextureFormat.R16);
        source.SetPixel(1, 0, Color.White);
        var same = Target(2, 2, TextureFormat.R16);
        var wider = Target(4, 2, TextureFormat.R16);
        // Taken after creation, so the refused copy can be shown to leave both the version and the
        // pixels of the wider target as they were.
        var v = wider.Version;

        Assert.True(_graphics.CopyTexture(source, same));
        Assert.False(_graphics.CopyTexture(source, wider));

        Assert.Equal(1f, same.GetPixel(1, 0).R);
        Assert.Equal(0f, same.GetPixel(0, 0).R);
        Assert.Equal(v, wider.Version);
        Assert.Equal(0f, wider.GetPixel(1, 0).R);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba32)]
    [InlineData(TextureFormat.Rgba64)]
    public void A_copy_of_a_large_texture_takes_every_texel(TextureFormat format)
    {
        // Large enough to be copied in blocks on several cores, and not a whole number of blocks.
        var source = new Texture2D(1000, 300, format);
        var random = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            source.SetPixel(random.Next(1000), random.Next(300), new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1f));
        }

        // Sets the very last texel, which the random positions might miss, so that a copy which
        // drops the tail is caught.
        source.SetPixel(999, 299, Color.White);
        var target = Target(1000, 300, format);

        Assert.True(_graphics.CopyTexture(source, target));

        if (format == TextureFormat.Rgba32)
        {
            // The raw data is compared, bytes for the 8-bit format and shorts for the 16-bit one,
            // so equality is exact and no conversion to Color can hide a difference.
            Assert.Equal(source.GetRawBytes().ToArray(), target.GetRawBytes().ToArray());
        }
        else
        {
            Assert.Equal(source.GetRawShorts().ToArray(), target.GetRawShorts().ToArray());
        }
    }

    [Fact]
    public void A_copy_between_8_and_16_bit_channels_rounds_each_channel_to_the_nearest()
    {
        var wide = new Texture2D(64, 4, TextureFormat.Rgba64);
        for (var i = 0; i < 256; i++)
        {
            // 1024 channel values across the whole 16-bit range, halfway points between bytes among them.
            var v = i * 257 / 256f / 255f;
            // In byte steps v is i × 257 / 256, so i = 128 lands on 128.5, midway between two
            // bytes. The other channels shift, mirror and halve v to reach other values.
            wide.SetPixel(i % 64, i / 64, new Color(v, (v + (0.5f / 255f)) % 1f, 1f - v, v * 0.5f));
        }

        var narrow = Target(64, 4);
        var back = Target(64, 4, TextureFormat.Rgba64);

        _graphics.CopyTexture(wide, narrow);
        _graphics.CopyTexture(narrow, back);

        var shorts = wide.GetRawShorts();
        var bytes = narrow.GetRawBytes();
        for (var i = 0; i < shorts.Length; i++)
        {
            // One byte step is 65535 / 255 = 257 short steps. As 257 is odd, no short lies exactly
            // midway between two bytes, so the result doesn't depend on how Round treats ties.
            Assert.Equal((byte)MathF.Round(shorts[i] * 255f / 65535f), bytes[i]);
            // Widening multiplies by 257, which takes 0 to 0 and 255 to 65535 exactly.
            Assert.Equal(bytes[i] * 257, back.GetRawShorts()[i]);
        }
    }

    [Fact]
    public void Temporary_render_textures_are_reused_by_size_format_and_depth()
    {
        var pool = new RenderTexturePool();
        var first = pool.Get(8, 4, 0, TextureFormat.Rgba64);
        pool.Release(first);

        var again = pool.Get(8, 4, 0, TextureFormat.Rgba64);
        var otherFormat = pool.Get(8, 4, 0, TextureFormat.Rgba32);
        // The matching texture is lent out as again at this point, so the pool has to make
        // another.
        var whileLent = pool.Get(8, 4, 0, TextureFormat.Rgba64);
        pool.Release(again);
        // The second release of the same texture must not put it in the pool twice, or the next
        // two calls to Get would hand one texture to two borrowers.
        pool.Release(again);
        var afterDoubleRelease1 = pool.Get(8, 4, 0, TextureFormat.Rgba64);
        var afterDoubleRelease2 = pool.Get(8, 4, 0, TextureFormat.Rgba64);

        Assert.Same(first, again);
        Assert.NotSame(first, otherFormat);
        Assert.NotSame(first, whileLent);
        Assert.Same(again, afterDoubleRelease1);
        Assert.NotSame(again, afterDoubleRelease2);
        Assert.True(first.IsCreated);
        // The four are first, otherFormat, whileLent and afterDoubleRelease2; the other two calls
        // to Get returned first again.
        Assert.Equal(4, pool.CreatedCount);
    }
}
