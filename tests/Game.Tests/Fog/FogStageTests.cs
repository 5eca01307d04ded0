/*
 * Tests the handlers of the vision, upscale, blend and query stages one by one, mostly with a
 * ProbeKernel in place of the real kernel. The probe records the groups, textures, buffers and
 * constants of its last dispatch and writes no result, so what a texture or buffer holds
 * afterwards comes from the handler itself. A stage is built, initialized, given its input where
 * it has one, and then run; the vision stage instead reads the static VisionHandler, which is
 * reset around each test.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Tests.Fixtures;
using Kind = Engine.Rendering.ComputeResourceKind;

namespace CrowdBattle.Game.Tests.Fog;

[Collection(FogSingletons.Name)]
public sealed class FogStageTests : IDisposable
{
    public FogStageTests() => VisionHandler.INSTANCE.Dispose();

    /// <summary>
    /// The names, kinds and write flags must match what the handler binds; the 8 is the group width
    /// from which the handler works out its group counts.
    /// </summary>
    private static ProbeKernel VisionProbe() => new("CSFogOfWar", 8, ("Result", Kind.Texture, true), ("CollisionMask", Kind.Texture, false), ("VisionPoints", Kind.Buffer, false));

    private static RenderTexture Mask(int w, int h)
    {
        var t = new RenderTexture(w, h, 1, TextureFormat.R16) { EnableRandomWrite = true };
        t.Create();
        return t;
    }

    /// <summary>
    /// The vision stage covers its 256 cells with 256 / 8 = 32 groups each way, while the upscale
    /// and blend stages cover 4 · 256 = 1024 texels with 128.
    /// </summary>
    [Fact]
    public void At_the_managers_defaults_the_stages_make_their_textures_and_dispatch_their_group_counts()
    {
        var mask = Mask(256, 256);
        var visionProbe = VisionProbe();
        var upscaleProbe = new ProbeKernel("CSUpscale", 8, ("Result", Kind.Texture, true), ("Input", Kind.Texture, false));
        var blendProbe = new ProbeKernel("CSLerp", 8, ("Result", Kind.Texture, true), ("Input", Kind.Texture, false));
        var vision = new FogOfWarComputeHandler(visionProbe.Shader(), 256, 256, 128, 128, new Vector3(1f, 2f, 3f), mask);
        var upscale = new UpscaleFogComputeHandler(upscaleProbe.Shader(), 256, 256);
        var blend = new LerpTextureComputeHandler(blendProbe.Shader(), 1024, 1024, 3f, false, new World());
        vision.Initialize();
        upscale.Initialize();
        blend.Initialize();

        // Each stage returns its own texture, which the next one takes as input, so the order of
        // these calls matters.
        var visionTexture = vision.Run()!;
        upscale.SetFogOfWarInput(visionTexture);
        var upscaled = upscale.Run()!;
        blend.SetLerpInput(upscaled);
        var final = blend.Run()!;

        Assert.Equal(0.5f, vision.m_CellSize);
        Assert.Equal((32, 32, 1), visionProbe.Groups);
        Assert.Equal((128, 128, 1), upscaleProbe.Groups);
        Assert.Equal((128, 128, 1), blendProbe.Groups);
        Assert.Equal(128 * 128, blendProbe.GroupsRun);
        Assert.Equal(("256×256 Rgba32", "1024×1024 Rgba32", "1024×1024 Rgba64"), (Size(visionTexture), Size(upscaled), Size(final)));
        Assert.All([visionTexture, upscaled, final], t => Assert.True(t.RandomWriteReady && t.DepthBits == 1));
        // The probe wrote nothing, so this black with full alpha is what Initialize filled the
        // blend's texture with: everything starts in fog.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), final.GetPixel(517, 3));
        // A second run must reuse the texture, because the next stage still holds it as its input.
        Assert.Same(visionTexture, vision.Run());
        Assert.Same(upscaled, upscale.Run());

        Assert.Same(visionTexture, visionProbe.Texture("Result"));
        Assert.Same(mask, visionProbe.Texture("CollisionMask"));
        Assert.Equal((1024, 16), (visionProbe.Buffer("VisionPoints").Count, visionProbe.Buffer("VisionPoints").Stride));
        var b = visionProbe.Last!;
        Assert.Equal((0.5f, new Vector4(1f, 2f, 3f, 0f), new Vector4(128f, 128f, 0f, 0f)), (b.GetFloat("CellSize"), b.GetVector("WorldPosition"), b.GetVector("Size")));
        Assert.Equal((256, 256), (upscaleProbe.Last!.GetInt("ResolutionX"), upscaleProbe.Last.GetInt("ResolutionY")));
        Assert.Same(visionTexture, upscaleProbe.Texture("Input"));
        Assert.Same(upscaled, blendProbe.Texture("Input"));
        Assert.Same(final, blendProbe.Texture("Result"));
    }

    private static string Size(Texture t) => $"{t.Width}×{t.Height} {t.Format}";

    /// <summary>
    /// 100 / 8 = 12.5 is cut to 12 groups, which reach texel 95. Columns and rows 96 to 99 keep the
    /// zero they were created with, which differs from fog, whose alpha is 1.
    /// </summary>
    [Fact]
    public void A_vision_texture_100_texels_wide_gets_12_groups_and_its_last_4_columns_stay_unwritten()
    {
        var stages = new FogStages(cells: 100);
        VisionHandler.INSTANCE.AddVision(new Vision(500f));

        var probe = VisionProbe();
        var probed = new FogOfWarComputeHandler(probe.Shader(), 100, 100, 100, 100, Vector3.Zero, stages.Mask);
        probed.Initialize();
        probed.Run();
        var texture = stages.Vision.Run()!;

        Assert.Equal((12, 12, 1), probe.Groups);
        for (var y = 0; y < 100; y += 7)
        {
            // The rows past 95 are unwritten too, so the last sample, y = 98, is moved back to 95
            // for this check.
            Assert.True(stages.Seen(95, Math.Min(y, 95)));
            for (var x = 96; x < 100; x++)
            {
                Assert.Equal(Vector4.Zero, texture.Load(x, y));
            }
        }
    }

    [Fact]
    public void The_vision_stage_uploads_every_point_in_order_and_still_dispatches_with_none()
    {
        var probe = VisionProbe();
        var stage = new FogOfWarComputeHandler(probe.Shader(), 16, 16, 16, 16, Vector3.Zero, Mask(16, 16));
        stage.Initialize();

        stage.Run();
        // Without sources the dispatch still has to happen, or the texture would keep showing what
        // earlier sources saw. The 16 × 16 cells take 2 × 2 = 4 groups.
        Assert.Equal((1, 0, 4), (probe.Dispatches, probe.Last!.GetInt("VisionPointCount"), probe.GroupsRun));

        var a = new Vision(2f);
        var b = new Vision(3f);
        VisionHandler.INSTANCE.AddVision(a);
        VisionHandler.INSTANCE.AddVision(b);
        // Moved after it was added: the points are collected at each run, so the new position must
        // reach the buffer.
        b.SetPosition(new Vector3(1f, 2f, 3f));
        stage.Run();
        VisionHandler.INSTANCE.RemoveVision(a);
        stage.Run();

        var uploaded = new VisionPoint[3];
        probe.Buffer("VisionPoints").GetData(uploaded);
        // With a removed, b moves up to slot 0. Slot 1 still holds b from the run before, so a
        // kernel must stop at VisionPointCount and not at the end of the buffer.
        Assert.Equal(1, probe.Last.GetInt("VisionPointCount"));
        // Behind the valid points, the buffer keeps what the longer upload left.
        Assert.Equal([b.GetVisionPoint(), b.GetVisionPoint(), default], uploaded);

        stage.Dispose();
        Assert.False(stage.m_VisionBuffer!.IsValid);
    }

    /// <summary>
    /// DeltaTime is the elapsed game time times the speed, with no upper limit here. The first run
    /// counts from time 0, so a clock of 5 at speed 3 gives 15.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 15f)]
    [InlineData(0.5f, 10f, 5f)]
    public void The_blend_stage_measures_game_time_from_zero_then_from_its_previous_run(float clock, float speed, float first)
    {
        var probe = new ProbeKernel("CSLerp", 8, ("Result", Kind.Texture, true), ("Input", Kind.Texture, false));
        var world = new World();
        var stage = new LerpTextureComputeHandler(probe.Shader(), 8, 8, speed, true, world);
        stage.Initialize();
        // The stage's own texture serves as input, since the probe does not read it and the stage
        // just needs one to bind.
        stage.SetLerpInput(stage.m_FogOfWarFinalTexture!);
        world.Step(clock);

        stage.Run();
        Assert.Equal((first, true), (probe.Last!.GetFloat("DeltaTime"), probe.Last.GetBool("DissapearVision")));
        Assert.Equal(clock, stage.m_LastTime);

        // The clock has not moved since the last run, so the elapsed time is 0, yet the stage
        // dispatches all the same; that makes three dispatches by the end.
        stage.Run();
        Assert.Equal(0f, probe.Last.GetFloat("DeltaTime"));

        world.Step(0.25f);
        stage.Run();
        Assert.Equal(speed * 0.25f, probe.Last.GetFloat("DeltaTime"), 1e-5f);
        Assert.Equal(3, probe.Dispatches);
    }

    /// <summary>
    /// Bytes 1 to 3 do not count when reading, and 0x01, the usual true of a bool, reads as false.
    /// Writing gives 0xFF or 0 in byte 0 and zeros behind it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0, 0, 0 }, false)]
    [InlineData(new byte[] { 0x01, 0, 0, 0 }, false)]
    [InlineData(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, false)]
    [InlineData(new byte[] { 0xFF, 0, 0, 0 }, true)]
    [InlineData(new byte[] { 0xFF, 0x12, 0x34, 0x56 }, true)]
    public void A_result_cell_is_true_exactly_when_byte_0_is_0xFF(byte[] bytes, bool expected)
    {
        var cell = MemoryMarshal.Read<blittableboolean>(bytes);

        Assert.Equal(4, Marshal.SizeOf<blittableboolean>());
        Assert.Equal(expected, (bool)cell);
        Assert.Equal(expected ? "true" : "false", cell.ToString());
        Assert.Equal([expected ? (byte)0xFF : (byte)0, 0, 0, 0], MemoryMarshal.AsBytes([new blittableboolean(expected)]).ToArray());
    }

    [Fact]
    public void The_query_stage_starts_false_dispatches_one_group_per_query_and_its_run_does_nothing()
    {
        var probe = new ProbeKernel("CSFogCheck", 1, ("Input", Kind.Texture, false), ("Result", Kind.Buffer, true));
        var stage = new FogOfWarCheckComputeHandler(probe.Shader());
        stage.Initialize();
        var cell = new blittableboolean[1];
        stage.m_ComputeBuffer!.GetData(cell);
        Assert.Equal([0, 0, 0, 0], MemoryMarshal.AsBytes(cell.AsSpan()).ToArray());

        // Run is there for the common shape of the stages; this one does its work in IsInFog, on
        // demand.
        Assert.Null(stage.Run());
        Assert.Equal(0, probe.Dispatches);

        // A query needs a texture bound first. The probe leaves the result cell false, so the
        // answer is false whatever the texture holds.
        stage.SetFogOfWarFinalTexture(Mask(4, 4));
        Assert.False(stage.IsInFog(new Vector2(12f, 8f)));
        Assert.Equal((1, (1, 1, 1)), (probe.Dispatches, probe.Groups));
        // The position (12, 8) lies outside the 4 × 4 texture and is passed on as it is; the
        // handler does not cut it to the texture's size.
        Assert.Equal(new Vector4(12f, 8f, 0f, 0f), probe.Last!.GetVector("TexPosition"));
        Assert.Same(stage.m_ComputeBuffer, probe.Buffer("Result"));

        stage.Dispose();
        Assert.False(stage.m_ComputeBuffer.IsValid);
    }

    public void Dispose() => VisionHandler.INSTANCE.Dispose();
}
