/*
 * Tests FogOfWarManager inside a running scene: its grid and cell mapping, the colliders that
 * block sight, the vision and blend timers, the blur, fog queries, its outputs and its static
 * INSTANCE. FogScene builds the managers, taking a callback that sets fields before the manager
 * starts; SmallManager gives a map of 16 × 16 one-unit cells centred on the origin. Stepping the
 * host lets the timers run, so a test that needs a computed fog steps first, while others call
 * LerpTexture or Blur directly. INSTANCE and the vision sources are static, hence the shared
 * collection and the disposal of the scene after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Kernels;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Fog;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these need because managers and
/// sources meet in static fields.
/// </summary>
[Collection(FogSingletons.Name)]
public sealed class FogOfWarManagerTests : IDisposable
{
    private readonly FogScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The cell size is the width over the resolution, 100 / 128 = 0.78125, and the rows are the
    /// height over that, 60 / 0.78125 = 76.8, cut to 76. The blend and blur textures are four times
    /// the grid each way.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 256, 256, 0.5f)]
    [InlineData(100, 60, 128, 76, 0.78125f)]
    public void The_grid_follows_the_resolution_with_truncated_rows(int width, int height, int resolution, int rows, float cell)
    {
        var m = _scene.Manager(f =>
        {
            f.m_MapWidth = width;
            f.m_MapHeight = height;
            f.m_Resolution = resolution;
        });

        Assert.Equal(rows, m.m_ResolutionHeight);
        Assert.Equal(cell, m.m_CellSize);
        Assert.Equal((resolution, rows), (m.m_VisionBlockingRenderTexture!.Width, m.m_VisionBlockingRenderTexture.Height));
        Assert.Equal(TextureFormat.R16, m.m_VisionBlockingTexture!.Format);
        Assert.Equal((4 * resolution, 4 * rows), (m.m_BlurRenderTexture!.Width, m.m_BlurRenderTexture.Height));
        Assert.Equal(TextureFormat.Rgba64, m.m_BlurRenderTexture.Format);
        Assert.Equal(4 * rows, m.m_LerpComputeShaderHandler!.m_Height);
    }

    [Fact]
    public void A_new_manager_has_the_designer_defaults()
    {
        var m = _scene.Manager();

        Assert.Equal((128, 128, 256), (m.m_MapWidth, m.m_MapHeight, m.m_Resolution));
        Assert.Equal((0.02f, 3f, false, 2), (m.m_FogUpdateInterval, m.m_FogAppearSpeed, m.m_VisionDissapear, m.m_BlurIterations));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), m.m_FogColor);
        Assert.True(m.m_LogWarnings);
        // The timers are looked up by method name, so renaming either method means changing these
        // strings as well.
        Assert.True(m.IsInvoking("UpdateFogOfWar"));
        Assert.True(m.IsInvoking("LerpTexture"));
    }

    /// <summary>
    /// With the default cell of 0.5 and the map's edge at −64, x = 10.3 gives 74.3 / 0.5 = 148.6
    /// and so cell 148. The cut goes towards zero: −64.4 gives −0.8 and cell 0, where rounding down
    /// would give −1. Column 256 is one past the last, so callers must check the range themselves.
    /// </summary>
    [Theory]
    [InlineData(10.3f, -64.2f, 148, 0)]
    [InlineData(-64.4f, 0f, 0, 128)]
    [InlineData(64f, 0f, 256, 128)]
    [InlineData(-65.2f, 0f, -2, 128)]
    public void World_positions_map_to_cells_unclamped(float x, float z, int cx, int cy)
    {
        var m = _scene.Manager();

        Assert.Equal(new Vector2Int(cx, cy), m.WorldPositionToMapPosition(new Vector3(x, 7f, z)));
    }

    [Fact]
    public void A_cell_maps_back_to_its_corner_at_the_managers_height_and_a_moved_manager_shifts_the_cells_only()
    {
        var m = _scene.Manager(position: new Vector3(0f, 2f, 0f));
        // Taken before the move below: cell 148 starts at −64 + 148 · 0.5 = 10.
        var corner = m.MapPositionToWorldPosition(new Vector2Int(148, 0));

        m.Transform.Position = new Vector3(10f, 2f, 0f);

        Assert.Equal(10f, corner.X, 4);
        Assert.Equal(2f, corner.Y);
        Assert.Equal(-64f, corner.Z, 4);
        Assert.Equal(new Vector2Int(128, 128), m.WorldPositionToMapPosition(new Vector3(10f, 0f, 0f)));
        // The compute handler keeps the position it was created with, while the mapping above
        // already follows the manager, so the two part once it moves.
        Assert.Equal(new Vector3(0f, 2f, 0f), m.m_FogOfWarComputeHandler!.m_WorldPosition);
    }

    [Fact]
    public void A_collider_blocks_the_cells_whose_centre_lies_over_it_but_never_column_or_row_zero()
    {
        var m = _scene.SmallManager();
        // Over the corner of the map, reaching one unit beyond it; cell 3's centre (−4.5) lies outside it.
        var corner = _scene.Wall(-9f, -9f, -5f, -5f);

        m.SetVisionBlocker(corner);

        // Cell i has its centre at i − 7.5, so the wall up to −5 covers the centres −7.5, −6.5 and
        // −5.5 of cells 0, 1 and 2, and cell 0 is left out by rule.
        Assert.Equal(FogScene.Cells(1, 1, 2, 2), FogScene.Blocked(m));
        Assert.Equal(FogScene.Cells(1, 1, 2, 2), m.m_VisionBlockers[corner]);
    }

    [Fact]
    public void A_turned_wall_blocks_only_the_cells_under_its_shape_not_all_under_its_bounds()
    {
        var m = _scene.SmallManager();
        // A thin wall from (−3, 3) to (3, −3): the cells whose centres lie on x + z = 0 are those with x + y = 15.
        var diagonal = _scene.Wall(-4.2f, -0.25f, 4.2f, 0.25f, yaw: 45f);

        // Cell 5 has its centre at (−2.5, 2.5), about 3.5 along the wall from its middle and
        // inside the half-length of 4.2; cell 4 would be at about 4.9. Going by the bounds instead
        // would block a square of 6 × 6 cells.
        m.SetVisionBlocker(diagonal);

        Assert.Equal([new(5, 10), new(6, 9), new(7, 8), new(8, 7), new(9, 6), new(10, 5)], FogScene.Blocked(m));
    }

    [Fact]
    public void Cells_two_colliders_block_stay_blocked_until_both_are_gone_and_unknown_or_empty_removals_change_nothing()
    {
        var m = _scene.SmallManager();
        var a = _scene.Wall(-2f, -2f, 2f, 2f);
        var b = _scene.Wall(0f, 0f, 2f, 2f);
        var stranger = _scene.Wall(5f, 5f, 6f, 6f);
        m.SetVisionBlocker(a);
        m.SetVisionBlocker(b);

        // Wall a covers cells 6 to 9 each way and b covers 8 and 9. Removing a must free its own
        // cells but leave the four it shares with b.
        m.RemoveVisionBlocker(a);
        var afterA = FogScene.Blocked(m);
        m.RemoveVisionBlocker(stranger);
        m.RemoveVisionBlocker(null);
        m.SetVisionBlocker(null);
        var afterStranger = FogScene.Blocked(m);
        m.RemoveVisionBlocker(b);

        Assert.Equal(FogScene.Cells(8, 8, 9, 9), afterA);
        Assert.Equal(afterA, afterStranger);
        Assert.Empty(FogScene.Blocked(m));
        Assert.Empty(m.m_VisionBlockers);
    }

    [Fact]
    public void A_collider_far_larger_than_the_map_blocks_the_whole_grid_but_column_and_row_zero()
    {
        var m = _scene.SmallManager();
        // The wall's edges lie ten million cells out, so the range of cells has to be cut to the
        // grid before it is walked.
        var ground = _scene.Wall(-1e7f, -1e7f, 1e7f, 1e7f);

        m.SetVisionBlocker(ground);

        Assert.Equal(FogScene.Cells(1, 1, 15, 15), FogScene.Blocked(m));
    }

    [Fact]
    public void A_blend_tick_before_the_first_vision_tick_does_nothing()
    {
        var plane = MakePlane();
        var m = _scene.SmallManager(f => f.m_FogPlane = plane.Transform);
        var before = m.m_BlurRenderTexture!.Version;

        // Called directly, without stepping the host, so the vision timer has not yet given the
        // blend an input. An unchanged Version shows that the texture was not written.
        m.LerpTexture();

        Assert.Null(m.m_FogOfWarInputRenderTexture);
        Assert.Equal(before, m.m_BlurRenderTexture.Version);
        Assert.Null(m.m_FogMaterial!.MainTexture);
    }

    [Fact]
    public void Without_blur_the_final_fog_texture_is_an_exact_copy_of_the_blend_texture_and_blurring_softens_it()
    {
        // With no iterations the blend texture is copied as it is, so the two can be compared bit
        // for bit.
        var m = _scene.SmallManager(f => f.m_BlurIterations = 0);
        _scene.Source(new Vector3(0f, 0f, 0f), 4f);
        _scene.Host.Step(20);
        var blend = m.m_LerpComputeShaderHandler!.m_FogOfWarFinalTexture!;

        Assert.Equal(blend.GetRawShorts().ToArray(), m.m_BlurRenderTexture!.GetRawShorts().ToArray());

        // The manager reads the iteration count again at its next blend tick, so the change takes
        // effect without a restart.
        m.m_BlurIterations = 2;
        _scene.Host.Step();

        // Hard-edged in the blend texture, a ramp after the blur: more distinct values across the edge.
        Assert.True(Distinct(m.m_BlurRenderTexture, 32) > Distinct(blend, 32));
        // The scratch textures of the blur come from a pool, and one that was not handed back
        // would still count as lent here.
        Assert.Equal(0, _scene.Host.World.Graphics.TemporaryPool.LentCount);
    }

    [Fact]
    public void Each_blur_iteration_blurs_there_through_an_8_bit_scratch_and_back()
    {
        var m = _scene.SmallManager();
        _scene.Source(new Vector3(0f, 0f, 0f), 4f);
        _scene.Host.Step(20);
        var blend = m.m_LerpComputeShaderHandler!.m_FogOfWarFinalTexture!;
        var expected = new RenderTexture(64, 64, 0, TextureFormat.Rgba64);
        // The scratch has the default format and rounds every pass to 8 bits. The exact comparison
        // below depends on that, so it must match the scratch the manager uses.
        var scratch = new RenderTexture(64, 64);
        _scene.Host.World.Graphics.CopyTexture(blend, expected);
        for (var i = 0; i < 2; i++)
        {
            _scene.Host.World.Graphics.Blit(expected, scratch, m.m_BlurMaterial);
            _scene.Host.World.Graphics.Blit(scratch, expected, m.m_BlurMaterial);
        }

        // Starts afresh from the blend texture, so what the earlier ticks left in the blur texture
        // does not add up with this call.
        var final = m.Blur(blend, 2);

        Assert.Same(m.m_BlurRenderTexture, final);
        Assert.Equal(expected.GetRawShorts().ToArray(), final.GetRawShorts().ToArray());
    }

    [Fact]
    public void Fog_queries_answer_from_the_final_fog_texture_at_four_times_the_cell()
    {
        var m = _scene.SmallManager();
        _scene.Source(new Vector3(0f, 0f, 0f), 4f);

        // A source is registered but no tick has run yet, and until one has, the manager answers
        // that the position is in fog.
        var before = m.IsPositionInFog(Vector3.Zero);
        _scene.Host.StepSeconds(2f);

        Assert.True(before);
        // Position 0.5 lies in cell 8, read at texel 32. The point (2, −2) is about 2.8 from the
        // source and within its range of 4, (7, 7) is about 9.9 away, and x = 50 is off the map.
        Assert.False(m.IsPositionInFog(new Vector3(0.5f, 0f, 0.5f)));
        Assert.False(m.IsPositionInFog(new Vector3(2f, 0f, -2f)));
        Assert.True(m.IsPositionInFog(new Vector3(7f, 0f, 7f)));
        Assert.True(m.IsPositionInFog(new Vector3(50f, 0f, 0f)));
    }

    [Fact]
    public void A_position_far_off_the_map_is_in_fog_even_where_four_times_its_cell_passes_the_int_range()
    {
        var m = _scene.SmallManager();
        // The source stands in column 0 on purpose: a column that wrapped round to 0 would read a
        // seen texel and give the wrong answer.
        _scene.Source(new Vector3(-7.5f, 0f, 0.5f), 4f);
        _scene.Host.StepSeconds(2f);

        // Cell 2^30 along x: four times it is 2^32, which as an int comes back round to column 0, seen here.
        Assert.False(m.IsPositionInFog(new Vector3(-7.5f, 0f, 0.5f)));
        // The nearest float to this literal is 2^30 itself, and adding the map's half-width of 8
        // does not change it, so the cell is exactly 2^30.
        Assert.True(m.IsPositionInFog(new Vector3(1073741816f, 0f, 0.5f)));
    }

    [Fact]
    public void The_fog_plane_gets_its_own_material_in_the_fog_colour_showing_the_final_texture()
    {
        var plane = MakePlane();
        var shared = plane.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var colour = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        var m = _scene.SmallManager(f =>
        {
            f.m_FogPlane = plane.Transform;
            f.m_FogColor = colour;
        });

        _scene.Host.Step(2);
        // The colour goes into the material when the manager starts, so this later change must not
        // show in it.
        m.m_FogColor = Color.Red;
        _scene.Host.Step();

        Assert.NotSame(shared, m.m_FogMaterial);
        Assert.Same(m.m_FogMaterial, plane.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(colour, m.m_FogMaterial!.GetColor("_Color"));
        Assert.Same(m.m_BlurRenderTexture, m.m_FogMaterial.MainTexture);
    }

    [Fact]
    public void A_wrong_output_size_logs_both_errors_and_the_output_is_still_filled_each_blend_tick()
    {
        var output = new RenderTexture(512, 512, 1, TextureFormat.Rgba64);
        output.Create();
        var sized = new RenderTexture(64, 64, 1, TextureFormat.Rgba64);
        sized.Create();
        // The default resolution of 256 needs an output of 4 · 256 = 1024 each way, so 512 is
        // wrong in both directions and gives two errors. The second manager's 64 × 64 output fits
        // its 16 cells and adds none; its content is the one compared below.
        _scene.Manager(f => f.m_FogOfWarOutput = output);
        var small = _scene.SmallManager(f =>
        {
            f.m_FogOfWarOutput = sized;
            f.m_LogWarnings = true;
        });

        _scene.Host.Step(2);

        Assert.Equal(
            [
                "The width of the fog of war output render texture should be 1024 but is 512",
                "The height of the fog of war output render texture should be 1024 but is 512",
            ],
            _scene.Host.Messages(LogLevel.Error));
        Assert.Equal(small.m_BlurRenderTexture!.GetRawShorts().ToArray(), sized.GetRawShorts().ToArray());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_manager_without_a_fog_plane_warns_only_when_asked(bool logWarnings, int warnings)
    {
        _scene.SmallManager(f => f.m_LogWarnings = logWarnings);

        var messages = _scene.Host.Messages(LogLevel.Warning);
        // The count has to be checked by itself, since Assert.All passes on an empty list.
        Assert.Equal(warnings, messages.Count);
        Assert.All(messages, w => Assert.Equal("You have not assigned a fog plane. You can ignore this message if you use a custom fog shader.", w));
    }

    [Fact]
    public void Instance_goes_to_the_first_live_manager_and_is_emptied_only_by_its_own_destruction()
    {
        var output = new RenderTexture(64, 64, 1, TextureFormat.Rgba64);
        output.Create();
        var first = _scene.SmallManager(f => f.m_FogOfWarOutput = output);
        var second = _scene.SmallManager();
        Assert.Same(first, FogOfWarManager.INSTANCE);

        _scene.Host.Step(3);
        _scene.World.Destroy(second.SceneObject);
        _scene.Host.Step();
        Assert.Same(first, FogOfWarManager.INSTANCE);

        // The third manager starts while the first still holds INSTANCE. Destroying the first
        // leaves INSTANCE null instead of passing it on, and a manager created after that takes
        // it.
        var third = _scene.SmallManager();
        _scene.World.Destroy(first.SceneObject);
        _scene.Host.Step();
        Assert.Null(FogOfWarManager.INSTANCE);
        Assert.True(third.Exists());
        // A destroyed manager clears its output texture, which belongs to the caller and lives on,
        // and releases its compute buffers.
        Assert.Equal(Color.Clear, output.GetPixel(0, 0));
        Assert.Equal(Color.Clear, output.GetPixel(63, 63));
        Assert.False(first.m_FogOfWarCheckComputeHandler!.m_ComputeBuffer!.IsValid);

        var fourth = _scene.SmallManager();
        Assert.Same(fourth, FogOfWarManager.INSTANCE);
    }

    [Fact]
    public void A_reloaded_scene_has_its_own_manager_in_instance_and_its_blockers_reach_it()
    {
        _scene.Host.LoadScene("fog", w =>
        {
            var m = w.CreateObject("Fog").AddComponent<FogOfWarManager>();
            m.m_ShaderReferencesObject = FogShaders.CreateReferences();
            m.m_LogWarnings = false;
            var wall = w.CreateObject("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
            wall.AddComponent<VisionBlockComponent>();
        });
        _scene.Host.Step();
        var first = FogOfWarManager.INSTANCE;

        // If the old manager still held INSTANCE while the reloaded scene started, the new one
        // would not take it and the wall would register with the wrong manager.
        _scene.World.Scenes.ReloadActive();
        _scene.Host.Step();

        var second = FogOfWarManager.INSTANCE;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Single(second!.m_VisionBlockers);
    }

    /// <summary>
    /// A width of 0 gives cells of no size, a resolution of 0 has nothing to divide by, and 64 / 16
    /// = 4 units a cell leaves a height of 1 with 0 rows.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 16, "a map of 0 x 16 at resolution 16 gives no usable grid")]
    [InlineData(16, 16, 0, "a map of 16 x 16 at resolution 0 gives no usable grid")]
    [InlineData(64, 1, 16, "a map of 64 x 1 at resolution 16 gives no usable grid")]
    public void Sizes_that_give_no_grid_turn_the_fog_off_with_one_error(int width, int height, int resolution, string fault)
    {
        var m = _scene.SmallManager(f =>
        {
            f.m_MapWidth = width;
            f.m_MapHeight = height;
            f.m_Resolution = resolution;
        });
        var wall = _scene.Wall(-1f, -1f, 1f, 1f);

        // Registering a blocker must still be harmless when there is no grid to mark.
        m.SetVisionBlocker(wall);
        _scene.Host.Step(3);

        Assert.Equal([$"Fog manager 'Fog' has {fault}; the fog of war is off."], _scene.Host.Messages(LogLevel.Error));
        // Fog that is off hides nothing, unlike fog that has yet to run its first tick, which
        // hides everything.
        Assert.False(m.IsPositionInFog(Vector3.Zero));
    }

    /// <summary>
    /// Iterations are held between 0 and 10. NaN needs its own case because every ordered
    /// comparison with it is false, so a check for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, "Fog manager 'Fog' has a fog update interval of 0 s; it updates every 0.02 s instead.")]
    [InlineData(float.NaN, 2, "Fog manager 'Fog' has a fog update interval of NaN s; it updates every 0.02 s instead.")]
    [InlineData(0.02f, 1000, "Fog manager 'Fog' has 1000 blur iterations; it blurs 10 times.")]
    [InlineData(0.02f, -3, "Fog manager 'Fog' has -3 blur iterations; it blurs 0 times.")]
    public void Timer_and_blur_values_beyond_reason_are_said_once_and_the_fog_runs_on_sound_ones(float interval, int iterations, string error)
    {
        var m = _scene.SmallManager(f =>
        {
            f.m_FogUpdateInterval = interval;
            f.m_BlurIterations = iterations;
        });
        _scene.Source(Vector3.Zero, 4f);

        // One second holds many blend ticks, so a message written per tick would break the single
        // error expected below.
        _scene.Host.StepSeconds(1f);

        Assert.Equal([error], _scene.Host.Messages(LogLevel.Error));
        Assert.False(m.IsPositionInFog(Vector3.Zero));
        Assert.True(m.IsInvoking("UpdateFogOfWar"));
    }

    [Fact]
    public void Missing_shaders_turn_the_fog_off_with_one_error()
    {
        // One missing shader of the set is enough to turn off the whole chain: the vision stage
        // does not run either, so its texture stays null.
        var m = _scene.SmallManager(f => f.m_ShaderReferencesObject!.m_LerpComputeShader = null);

        _scene.Host.Step(3);

        Assert.Equal(["Fog manager 'Fog' has no compute shader with kernel CSLerp; the fog of war is off."], _scene.Host.Messages(LogLevel.Error));
        Assert.Null(m.m_FogOfWarInputRenderTexture);
    }

    /// <summary>
    /// The plane starts with a material of its own, so a test can tell it from the one the manager
    /// puts in its place.
    /// </summary>
    private SceneObject MakePlane() => _scene.Host.Build(w =>
    {
        var o = w.CreateObject("Fog plane");
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(w.Shaders.Find(Shader.Unlit)!);
        return o;
    });

    // Distinct red values along one row of a texture, across the edge of the seen disc.
    private static int Distinct(Texture t, int y)
    {
        var seen = new HashSet<float>();
        for (var x = 0; x < t.Width; x++)
        {
            seen.Add(t.GetPixel(x, y).R);
        }

        return seen.Count;
    }
}
