/*
 * Runs the vision, upscale and blend kernels on small maps and checks the texels they write,
 * through the FogStages fixture or by dispatching a ComputeShader directly. Source registers a
 * vision source with the static VisionHandler, a tick of the stages turns sources and blocked
 * cells into a vision texture and its fourfold upscale, and BlendAfter moves the final texture
 * towards that. Because the sources live in a static handler, the constructor and Dispose both
 * reset it, and the shared collection keeps these tests from running beside others that use it.
 * The later tests compare a kernel's fast and plain paths, or one core and several, on seeded
 * random content.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Kernels;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Fog;

// Maps of 32 × 32 cells of one unit centred on the origin: cell (i, j) has its centre at (i - 15.5, j - 15.5).
[Collection(FogSingletons.Name)]
public sealed class FogKernelTests : IDisposable
{
    private readonly Graphics _graphics = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset comes before every one and sources
    /// left by an earlier test do not count.
    /// </summary>
    public FogKernelTests() => VisionHandler.INSTANCE.Dispose();

    /// <summary>
    /// The stages read their sources from the static handler, so one call serves all the FogStages
    /// of a test. The returned Vision is needed just by a test that moves its source later.
    /// </summary>
    private static Vision Source(float x, float z, float range)
    {
        var v = new Vision(range);
        v.SetPosition(new Vector3(x, 0f, z));
        VisionHandler.INSTANCE.AddVision(v);
        return v;
    }

    private static void Sees(FogStages fog, (int X, int Y)[] seen, (int X, int Y)[] hidden)
    {
        foreach (var c in seen)
        {
            Assert.True(fog.Seen(c.X, c.Y), $"cell {c} should be seen");
        }

        foreach (var c in hidden)
        {
            Assert.False(fog.Seen(c.X, c.Y), $"cell {c} should be in fog");
        }
    }

    // World position of the centre of cell (i, j).
    private static float Centre(int i) => i - 15.5f;

    [Fact]
    public void A_wall_casts_a_shadow_and_its_own_cells_are_seen()
    {
        var fog = new FogStages();
        for (var y = 14; y <= 18; y++)
        {
            fog.Block(20, y);
        }

        // The line to (22, 20) crosses column 20 at row 16 + 4 · 8/10 = 19.2, past the wall's last
        // row 18, while the one to (23, 17) crosses it at about 16.7 and is stopped. Cell (12, 29)
        // is 13 cells away and (0, 18) about 12.2, so the range of 12 hides them without any wall.
        Source(Centre(12), Centre(16), 12f);
        fog.Vision.Run();

        // Beside the wall's end, at (22, 20), the line passes it.
        Sees(fog, seen: [(12, 16), (19, 16), (20, 16), (22, 20)], hidden: [(21, 16), (23, 17), (12, 29), (0, 18)]);
    }

    [Fact]
    public void A_diagonal_wall_has_no_gaps_between_its_corners()
    {
        var fog = new FogStages();
        for (var i = 0; i < 10; i++)
        {
            // The wall's cells have x + y = 29 and touch at their corners alone. The line from
            // (12, 12) to (16, 16) leaves cell (14, 14) exactly through the corner shared by (14,
            // 15) and (15, 14), so a walk that steps diagonally without looking at those two would
            // slip through.
            fog.Block(10 + i, 19 - i);
        }

        // On the diagonal from cell (12, 12), every line to the far side crosses the wall through a corner or a cell.
        Source(Centre(12), Centre(12), 20f);
        fog.Vision.Run();

        Sees(fog, seen: [(14, 14)], hidden: [(16, 16), (18, 18)]);
    }

    [Fact]
    public void Two_sources_see_the_union_of_what_each_sees_and_a_source_without_range_sees_nothing()
    {
        var fog = new FogStages();
        Source(Centre(6), Centre(16), 4f);
        Source(Centre(24), Centre(16), 4f);
        Source(Centre(16), Centre(16), 0f);
        // Squared, −3 becomes 9, so a kernel that compared squared distances alone would light the
        // cells around this source.
        Source(Centre(16), Centre(26), -3f);
        fog.Vision.Run();

        Sees(fog, seen: [(3, 16), (27, 16), (24, 19)], hidden: [(16, 16), (16, 26), (11, 16), (24, 21)]);
    }

    [Fact]
    public void The_upscale_is_smooth_inside_a_block_and_exact_on_flat_ground()
    {
        var fog = new FogStages(cells: 8);
        // A source without range leaves the whole map fogged, and blending equal cells must give
        // back their exact value.
        Source(Centre(12) - 12f, 0f, 0f);
        var flat = fog.Tick();
        Assert.All(Pixels(flat), p => Assert.Equal(FogEncoding.Fogged, p));

        // One seen cell: its 4 × 4 block fades towards the fogged neighbours instead of ending in a square.
        var vision = fog.Vision.m_FogOfWarRenderTexture!;
        vision.Store(3, 3, FogEncoding.Seen);
        fog.Upscale.SetFogOfWarInput(vision);
        var up = fog.Upscale.Run()!;

        // Texel 13 has its centre at 13.5 / 4 = 3.375 cells, 0.125 from the centre of cell 3 at
        // 3.5, which gives a weight of 7/8 along each axis and 49/64 in all. Texels 12 and 15 both
        // lie 0.375 away and so match, and texel 9 lies more than one cell away and gets nothing.
        Assert.Equal(49f / 64f, up.Load(13, 13).X, 1f / 255f);
        Assert.True(up.Load(12, 13).X < up.Load(13, 13).X);
        Assert.True(up.Load(11, 13).X > 0f);
        Assert.Equal(up.Load(12, 13).X, up.Load(15, 13).X, 1e-6f);
        Assert.Equal(0f, up.Load(9, 13).X);
        Assert.Equal(1f, up.Load(13, 13).X + up.Load(13, 13).W, 1f / 255f);
    }

    private static Vector4[] Pixels(Texture t)
    {
        var all = new Vector4[t.Width * t.Height];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = t.Load(i % t.Width, i / t.Width);
        }

        return all;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_seen_cells_stay_seen_or_return_to_fog_by_the_flag(bool disappear)
    {
        var fog = new FogStages(disappear: disappear, speed: 3f);
        var source = Source(Centre(8), Centre(8), 3f);
        fog.Tick();
        // The step is the seconds times the speed, 0.1 · 3 = 0.3, so a cell that was fogged is now
        // about 0.3 seen.
        var final = fog.BlendAfter(0.1f);
        var partly = final.Load(4 * 8, 4 * 8).X;
        Assert.InRange(partly, 0.29f, 0.31f);
        Assert.Equal(FogEncoding.Fogged, final.Load(4 * 24, 4 * 24));

        // A step of 1 · 3 overshoots and must stop exactly on the target. The variable final is
        // one texture that each blend rewrites, so it is read again here without being fetched
        // again.
        fog.BlendAfter(1f);
        Assert.Equal(FogEncoding.Seen, final.Load(4 * 8, 4 * 8));
        Assert.True(fog.Query.IsInFog(new Vector2(4 * 24, 4 * 24)));
        Assert.False(fog.Query.IsInFog(new Vector2(4 * 8, 4 * 8)));
        // Queries count in texels of the final texture, whose columns run from 0 to 127; −1 and
        // 128 are the first ones outside on either side.
        Assert.True(fog.Query.IsInFog(new Vector2(-1f, 4f)));
        Assert.True(fog.Query.IsInFog(new Vector2(4 * 32, 4f)));

        source.SetPosition(new Vector3(Centre(24), 0f, Centre(24)));
        fog.Tick();
        fog.BlendAfter(0.1f);
        // With the flag set, the cell the source has left fades by the same step, 1 − 0.3 = 0.7;
        // without it, the cell keeps its 1.
        Assert.Equal(disappear ? 0.7f : 1f, final.Load(4 * 8, 4 * 8).X, 0.01f);
        fog.BlendAfter(1f);

        Assert.Equal(disappear ? FogEncoding.Fogged : FogEncoding.Seen, final.Load(4 * 8, 4 * 8));
        Assert.Equal(FogEncoding.Seen, final.Load(4 * 24, 4 * 24));
        Assert.Equal(disappear, fog.Query.IsInFog(new Vector2(4 * 8, 4 * 8)));
        Assert.False(fog.Query.IsInFog(new Vector2(4 * 24, 4 * 24)));
    }

    /// <summary>
    /// The same seed gives the same values in any format, up to the format's rounding. Red and
    /// alpha take four levels that 8 and 16 bits both hold exactly (1/3 is 85/255), while green is
    /// continuous and gets rounded.
    /// </summary>
    private static RenderTexture Random(int w, int h, TextureFormat format, int seed)
    {
        var t = new RenderTexture(w, h, 1, format) { EnableRandomWrite = true };
        t.Create();
        var random = new Random(seed);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.Store(x, y, new Vector4(random.Next(4) / 3f, random.NextSingle(), random.Next(2), random.Next(4) / 3f));
            }
        }

        return t;
    }

    /// <summary>
    /// The largest difference in any channel of any texel. The loop follows the size of a, so b
    /// must be at least as large.
    /// </summary>
    private static float Widest(Texture a, Texture b)
    {
        var widest = 0f;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var d = Vector4.Abs(a.Load(x, y) - b.Load(x, y));
                widest = MathF.Max(widest, MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)));
            }
        }

        return widest;
    }

    private static ComputeShader Upscaler(Texture input, RenderTexture result)
    {
        var shader = new ComputeShader("Upscale", new UpscaleKernel());
        shader.SetTexture(0, "Input", input);
        shader.SetTexture(0, "Result", result);
        shader.SetInt("ResolutionX", input.Width);
        shader.SetInt("ResolutionY", input.Height);
        return shader;
    }

    // The 8-bit and 16-bit fast paths (whole groups in vector lanes, edge and partial groups texel by texel) against
    // the kernels' plain path for other formats, on the same random content.
    [Fact]
    public void The_upscales_fast_paths_agree_with_its_plain_one()
    {
        var input = Random(10, 3, TextureFormat.Rgba32, 3);
        var fast = Random(40, 12, TextureFormat.Rgba32, 4);
        var plain = Random(40, 12, TextureFormat.Rgba64, 4);
        var shader = Upscaler(input, fast);
        foreach (var target in new[] { fast, plain })
        {
            shader.SetTexture(0, "Result", target);
            // Groups are 8 × 8 texels, so 5 × 2 of them span 40 × 16 and the lower row of groups
            // has 4 of its 8 rows inside the 12-row texture.
            shader.Dispatch(0, 5, 2, 1);
        }

        Assert.InRange(Widest(fast, plain), 0f, 1.01f / 255f);
    }

    [Fact]
    public void An_upscale_recomputes_what_a_shorter_dispatch_or_another_writer_left_behind()
    {
        var input = Random(8, 8, TextureFormat.Rgba32, 7);
        var result = Random(32, 32, TextureFormat.Rgba32, 8);
        // A third seed gives this texture other leftovers than the result has, so a texel that
        // either dispatch skipped would show as a difference.
        var expected = Random(32, 32, TextureFormat.Rgba32, 9);
        var shader = Upscaler(input, result);
        shader.Dispatch(0, 4, 4, 1);

        // New input, seen first by one group only; then the whole texture again.
        input.Store(6, 6, new Vector4(0.5f));
        // This group covers texels 0 to 7, but cell (6, 6) shows around texels 24 to 27. If the
        // kernel now took the new input as done, the full dispatch after it would leave those
        // texels stale.
        shader.Dispatch(0, 1, 1, 1);
        shader.Dispatch(0, 4, 4, 1);

        Upscaler(input, expected).Dispatch(0, 4, 4, 1);
        Assert.True(result.GetRawBytes().SequenceEqual(expected.GetRawBytes()));

        _graphics.SetRenderTarget(result);
        // The clear changes the result while the input stays as it was, so a kernel that looked at
        // the input alone would leave the texture red.
        _graphics.Clear(true, true, Color.Red);
        _graphics.SetRenderTarget(null);
        shader.Dispatch(0, 4, 4, 1);
        Assert.True(result.GetRawBytes().SequenceEqual(expected.GetRawBytes()));
    }

    [Theory]
    [InlineData(0.37f, false)]
    [InlineData(0.37f, true)]
    [InlineData(1f, false)]
    public void The_blends_fast_paths_agree_with_its_plain_one(float deltaTime, bool disappear)
    {
        var input = Random(36, 9, TextureFormat.Rgba32, 5);
        var plainInput = Random(36, 9, TextureFormat.Rgba64, 5);
        // The copy gives the 16-bit input the values already rounded to 8 bits; otherwise green
        // would differ before any blending. Both targets have the same format, so the input's
        // format is what sets the two runs apart.
        _graphics.CopyTexture(input, plainInput);
        var fast = Random(36, 9, TextureFormat.Rgba64, 6);
        var plain = Random(36, 9, TextureFormat.Rgba64, 6);
        var start = Random(36, 9, TextureFormat.Rgba64, 6);
        var shader = new ComputeShader("Blend", new LerpKernel());
        shader.SetFloat("DeltaTime", deltaTime);
        shader.SetBool("DissapearVision", disappear);
        foreach (var (target, source) in new[] { (fast, input), (plain, plainInput) })
        {
            shader.SetTexture(0, "Result", target);
            shader.SetTexture(0, "Input", source);
            shader.Dispatch(0, 5, 2, 1);
        }

        Assert.InRange(Widest(fast, plain), 0f, 4f / 65535f);
        // Two paths that both wrote nothing would agree as well, so the result must also have
        // moved away from its start.
        Assert.True(Widest(fast, start) > 0.1f);
        if (!disappear)
        {
            for (var x = 0; x < 36; x++)
            {
                // Without the flag a blend may add sight but not take it away: red does not fall
                // and alpha does not rise.
                Assert.True(fast.Load(x, 4).X >= start.Load(x, 4).X && fast.Load(x, 4).W <= start.Load(x, 4).W);
            }
        }
    }

    [Fact]
    public void The_same_inputs_give_byte_identical_textures_on_one_core_and_on_all()
    {
        var one = new FogStages(cells: 64, disappear: true, parallelism: 1);
        // At least four workers even on a machine with fewer cores, so the work is split there
        // too.
        var all = new FogStages(cells: 64, disappear: true, parallelism: Math.Max(4, Environment.ProcessorCount));
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var (x, y) = (random.Next(1, 64), random.Next(1, 64));
            one.Block(x, y);
            all.Block(x, y);
        }

        for (var i = 0; i < 24; i++)
        {
            Source((random.NextSingle() * 70f) - 35f, (random.NextSingle() * 70f) - 35f, 2f + (random.NextSingle() * 10f));
        }

        for (var run = 0; run < 3; run++)
        {
            // The blend builds on its previous texture, so a difference in one run would carry on
            // into the next.
            Assert.True(one.Tick().GetRawBytes().SequenceEqual(all.Tick().GetRawBytes()));
            Assert.True(one.BlendAfter(0.05f).GetRawShorts().SequenceEqual(all.BlendAfter(0.05f).GetRawShorts()));
        }

        Assert.True(one.Vision.m_FogOfWarRenderTexture!.GetRawBytes().SequenceEqual(all.Vision.m_FogOfWarRenderTexture!.GetRawBytes()));
    }

    public void Dispose() => VisionHandler.INSTANCE.Dispose();
}
