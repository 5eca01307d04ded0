/*
 * Checks what crowds do in each frame of a match: counting weight, easing the zone, moving,
 * patrolling, placing counters and driving the camera. Each test takes a running scene from
 * StartedScene, sets crowd fields by hand, steps a known number of frames and compares the result
 * with the formula worked out in the test. Several values are computed from what the frame before
 * left behind, so many tests read a value before stepping or step once more after adding a crowd.
 * The joystick, camera and pointer manager are reached partly through static instances, which the
 * newest scene must own.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Crowd;

/// <summary>
/// Tests that replace static instances such as Joystick.instance and CameraController.instance
/// would disturb each other in parallel; the shared collection runs them one at a time.
/// </summary>
[Collection(MatchSingletons.Name)]
public class LatePassTests
{
    private const float Dt = CrowdScene.FrameTime;

    /// <summary>
    /// Builds a scene with a camera 50 units up, a joystick, baked ground and one player crowd. The
    /// first step runs before the match starts, so the crowd is set up but has not moved or eased
    /// its zone; the zone and counter are then switched on and gameStarted is set last. The caller
    /// owns the returned scene and has to dispose it.
    /// </summary>
    private static (CrowdScene Scene, GameCrowd Player) StartedScene(Vector3? playerAt = null)
    {
        var scene = new CrowdScene();
        scene.AddCamera(new Vector3(0f, 50f, 0f));
        scene.AddJoystick();
        scene.BakeGround();
        var player = scene.AddCrowd(CrowdType.Player, playerAt ?? Vector3.Zero, "player");
        scene.Step();
        player.attackZone!.SceneObject.SetActive(true);
        player.unitCounter!.SceneObject.SetActive(true);
        scene.Controller.gameStarted = true;
        return (scene, player);
    }

    [Fact]
    public void Nothing_moves_or_recounts_before_the_match_starts()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        scene.Controller.gameStarted = false;
        // A weight of 42 does not match the single starting unit, so a recount in any of the five
        // frames would overwrite it and fail the test.
        player.totalWeight = 42f;
        Joystick.instance!.MoveVector = new Vector3(1f, 0f, 0f);
        scene.Step(5);
        Assert.Equal(42f, player.totalWeight);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(1f, player.attackRadius);
    }

    [Fact]
    public void The_zone_eases_toward_the_heaviest_tier_and_sets_speed_and_trigger_from_the_last_frame()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        player.speedMult = 2f;
        // A tier 3 unit weighs 5, which with the starting unit of weight 1 gives the total of 6
        // below. Tiers count from 1 and radiuses from 0, hence index 2.
        var heavy = scene.Pool(3).GetUnit()!;
        player.units.Add(heavy);
        var target = scene.Controller.radiuses[2];

        scene.Step();

        // Speed from last frame's zone scale (1), trigger from the radius before easing (1).
        Assert.Equal(2f * (1f * 1.15f), player.moveSpeed, 5);
        Assert.Equal(new Vector3(1.9f), player.attackTrigger!.Transform.LocalScale);
        // With frames of 0.02 s the factor is 0.1, so each frame closes a tenth of the gap between
        // the current radius and the target.
        var eased = 1f + ((target - 1f) * (Dt * 5f));
        Assert.Equal(target, player.targetRadius);
        Assert.Equal(eased, player.attackRadius, 5);
        Assert.Equal(new Vector3(eased, 1f, eased), player.attackZone!.LocalScale);
        Assert.Equal(6f, player.totalWeight);

        // The second frame shows the one-frame lag: speed now follows the eased zone scale of the
        // first frame, while the radius has already moved on by another tenth.
        scene.Step();
        Assert.Equal(2f * eased * 1.15f, player.moveSpeed, 4);
        Assert.Equal(eased + ((target - eased) * (Dt * 5f)), player.attackRadius, 4);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1f, -1f)]
    public void The_player_crowd_stays_inside_the_arena_shrunk_by_its_target_radius(float x, float z)
    {
        var (scene, player) = StartedScene(new Vector3(200f * x, 0f, 200f * z));
        using var disposeScene = scene;
        // The bound is the arena's half-width less the target radius: 214 - 10 gives 204. Starting
        // at 200 with the stick held outward, 200 frames are enough to reach it and be held there.
        scene.Controller.radiuses[0] = 10f;
        Joystick.instance!.MoveVector = new Vector3(x, 0f, z);
        scene.Step(200);
        var p = player.Transform.Position;
        Assert.Equal(204f * x, p.X, 3);
        Assert.Equal(204f * z, p.Z, 3);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void A_target_radius_past_the_arena_pins_the_crowd_to_the_lower_bound_without_failing()
    {
        var (scene, player) = StartedScene(new Vector3(5f, 0f, 5f));
        using var disposeScene = scene;
        // A radius of 300 turns the bounds round: the upper one becomes 214 - 300 = -86 and the
        // lower one 86. Math.Clamp throws when the minimum exceeds the maximum, so this case needs
        // its own order of comparison, in which the lower bound wins.
        scene.Controller.radiuses[0] = 300f;
        scene.Step();
        Assert.Equal(86f, player.Transform.Position.X, 3);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_player_moves_by_the_joystick_and_faces_its_direction()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        // Ten frames give moveSpeed a value from the running match before it is used. It is
        // checked to be above zero further down, since with no speed the position check would hold
        // without any movement.
        scene.Step(10);
        var speed = player.moveSpeed;
        Joystick.instance!.MoveVector = new Vector3(0f, 0f, 0.5f);
        var before = player.Transform.Position;
        scene.Step();
        // A stick vector of length 0.5 gives half the speed, while the facing check expects the
        // full unit direction.
        Assert.Equal(before.Z + (0.5f * player.moveSpeed * Dt), player.Transform.Position.Z, 4);
        Assert.True(speed > 0f);
        var forward = Rotations.Rotate(player.units[0].Transform.Rotation, Rotations.Forward);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), forward) < 1e-4f);
    }

    [Fact]
    public void While_fighting_the_player_does_not_move_and_the_camera_point_takes_the_midpoint()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(10f, 0f, 0f));
        player.cameraPoint = scene.World.CreateObject("camera point").Transform;
        // The new enemy gets one frame to set itself up before the fight is forced by hand through
        // attack and targetCrowd.
        scene.Step();
        player.attack = true;
        player.targetCrowd = enemy;
        Joystick.instance!.MoveVector = new Vector3(1f, 0f, 0f);
        scene.Step();
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        // The midpoint of the crowds at x = 0 and x = 10 is 5. The stick is pushed at the same
        // time to show that the fight overrides it.
        Assert.Equal(new Vector3(5f, 0f, 0f), player.cameraPoint.Position);
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(0.999f, 1f, false)]
    public void An_enemy_zone_is_red_when_at_least_as_heavy_as_the_player_else_green(float enemyWeight, float playerWeight, bool red)
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(30f, 0f, 0f));
        scene.Step();
        // blockCaunting keeps the recount from replacing the two weights set below, so the
        // comparison runs on exactly these numbers. Equal weights count as red, and 0.999 against
        // 1 is already green.
        player.blockCaunting = enemy.blockCaunting = true;
        player.totalWeight = playerWeight;
        enemy.totalWeight = enemyWeight;
        scene.Step();
        Assert.Equal(red ? Color.Red : Color.Green, enemy.attackZoneMat!.Color);
    }

    [Fact]
    public void The_player_zone_colour_eases_toward_white()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        Assert.NotNull(player.attackZoneMat);
        Assert.Same(player.attackZoneMat, player.attackZoneRenderer!.SharedMaterial);
        player.attackZoneMat.Color = new Color(0f, 0f, 0f, 0f);
        scene.Step();
        // At 0.02 s a frame the factor is 0.2, so black turns to 0.2 in one frame, alpha included.
        // After 200 more frames the rest of the gap, 0.8 to the power of 201, is far below the
        // tolerance.
        var k = Dt * 10f;
        Assert.Equal(k, player.attackZoneMat.Color.R, 5);
        Assert.Equal(k, player.attackZoneMat.Color.A, 5);
        scene.Step(200);
        Assert.Equal(1f, player.attackZoneMat.Color.G, 3);
    }

    [Fact]
    public void The_stuck_watchdog_adds_up_standing_time_only_while_patrol_is_off()
    {
        var (scene, _) = StartedScene();
        using var disposeScene = scene;
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(30f, 0f, 0f));
        scene.Step();
        // The watchdog counts while patrol is off, so it is switched off by hand to start the
        // count from zero.
        enemy.patrol = false;
        scene.Step(50); // one second standing
        Assert.Equal(1f, enemy.debugTime, 3);
        Assert.False(enemy.patrol);

        enemy.agent!.Speed = 5f;
        // A distant goal keeps the agent moving for the whole 25 frames. Movement pauses the count
        // at 1 s but does not clear it.
        enemy.agent.Destination = new Vector3(100f, 0f, 0f);
        scene.Step(25); // moving: the count holds
        Assert.True(enemy.agent.Velocity.Length() > 0.1f);
        Assert.Equal(1f, enemy.debugTime, 3);

        enemy.agent.IsStopped = true;
        // Standing time goes on from 1 s: 49 frames bring it to 1.98 s, still under the limit of 2
        // s. Two more frames pass it, which turns patrol back on and restarts the count.
        scene.Step(49);
        Assert.False(enemy.patrol);
        scene.Step(2);
        Assert.True(enemy.patrol);
        Assert.True(enemy.debugTime < 0.05f);
    }

    [Fact]
    public void An_enemy_draws_its_first_waypoint_at_once_even_in_a_frame_of_no_time()
    {
        var (scene, player) = StartedScene(new Vector3(5f, 0f, 5f));
        using var disposeScene = scene;
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(30f, 0f, 0f));
        scene.Step();
        enemy.onWay = false;
        enemy.waitTime = 0f;
        enemy.t = 0f;
        // World.Step is called directly to pass a frame time of zero. With t and waitTime both 0
        // as well, a draw that waited for t to exceed waitTime would not happen here.
        scene.World.Step(0f);
        Assert.True(enemy.onWay);
        // The waypoint is drawn around the player, not around the enemy: its distance from the
        // player may be at most the enemy's zone radius times its vision multiplier. The small
        // margin allows for rounding.
        var reach = enemy.attackRadius * enemy.visionRadiusMultiplyer;
        Assert.True(Vector3.Distance(player.Transform.Position, enemy.targetWayPoint) <= reach + 1e-3f);
        Assert.Equal(0f, enemy.targetWayPoint.Y);
    }

    [Fact]
    public void An_enemy_pauses_at_a_reached_waypoint_and_stays_while_no_time_passes()
    {
        var (scene, _) = StartedScene();
        using var disposeScene = scene;
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(30f, 0f, 0f));
        scene.Step();
        enemy.onWay = true;
        // The target lies half a unit from the enemy, which is close enough to count as reached in
        // the next frame.
        enemy.targetWayPoint = new Vector3(30.5f, 0f, 0f);
        scene.Step();
        Assert.False(enemy.onWay);
        Assert.Equal(0f, enemy.t);
        Assert.InRange(enemy.waitTime, 0f, 1f);
        // The pause is drawn at random between 0 and 1 s. If it came out as exactly 0 the enemy
        // may set off again at once, so the frames without time are checked for a real pause only.
        if (enemy.waitTime > 0f)
        {
            for (var i = 0; i < 5; i++)
            {
                scene.World.Step(0f);
            }

            Assert.False(enemy.onWay);
            Assert.Equal(0f, enemy.t);
        }
    }

    [Fact]
    public void A_failed_waypoint_search_changes_nothing_and_is_tried_again()
    {
        var (scene, _) = StartedScene();
        using var disposeScene = scene;
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(30f, 0f, 0f));
        scene.Step();
        // Without a navigation mesh no point can be found. The enemy must keep its old waypoint
        // and stay off its way, so that each following frame can search again; three frames repeat
        // the failure.
        Engine.Navigation.NavigationWorld.For(scene.World).SetMesh(null);
        enemy.onWay = false;
        enemy.targetWayPoint = new Vector3(7f, 0f, 7f);
        scene.Step(3);
        Assert.False(enemy.onWay);
        Assert.Equal(new Vector3(7f, 0f, 7f), enemy.targetWayPoint);
    }

    [Fact]
    public void Counters_float_above_the_heaviest_member_at_scale_40_and_show_the_weight()
    {
        var (scene, player) = StartedScene(new Vector3(4f, 0f, -3f));
        using var disposeScene = scene;
        var camera = CameraController.instance!.mainCamera!;
        scene.Step();
        // Units are listed from light to heavy, so the last one is the heaviest. It gives the
        // counter its height, 3 units above the aim point, while x and z come from the crowd's own
        // position.
        var aim = player.units[^1].pointForFire!.Position;
        var expected = camera.WorldToScreenPoint(new Vector3(4f, aim.Y + 3f, -3f));
        Assert.True(Vector3.Distance(expected, player.unitCounter!.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(40f), player.unitCounter.Transform.LocalScale);
        Assert.Equal("1", player.unitCounter.weightTxt!.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_enemy_counter_sits_on_the_zone_edge_toward_the_player_while_its_pointer_shows(bool lose, bool onEdge)
    {
        var (scene, _) = StartedScene();
        using var disposeScene = scene;
        // The pointer manager exists before the enemy is added, so that the enemy's pointer can be
        // looked up through it afterwards.
        var manager = MakePointerManager(scene);
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(20f, 0f, 0f));
        scene.Step();
        // The enemy needs a unit here because its counter's height is read from the last one in
        // the list.
        enemy.units.Add(scene.Pool(1).GetUnit()!);
        enemy.PositioningUnits();
        manager.PointerOf(enemy.enemyPointer)!._isShown = true;
        scene.Controller.lose = lose;
        var radius = enemy.attackRadius; // the counter is placed before the zone eases
        scene.Step();
        var camera = CameraController.instance!.mainCamera!;
        // The player stands at the origin, so the edge toward it lies at 20 less 1.5 radii on x,
        // at ground height. Once lose is set, the counter goes back above the heaviest unit even
        // though the pointer is still shown.
        var point = onEdge
            ? new Vector3(20f - (radius * 1.5f), 0f, 0f)
            : new Vector3(20f, enemy.units[^1].pointForFire!.Position.Y + 3f, 0f);
        Assert.True(Vector3.Distance(camera.WorldToScreenPoint(point), enemy.unitCounter!.Transform.Position) < 1e-3f);
        Assert.Equal(enemy.totalWeight.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.PointerOf(enemy.enemyPointer)!.weightTxt!.Value);
    }

    [Fact]
    public void A_neutral_group_only_faces_the_camera()
    {
        var (scene, _) = StartedScene();
        using var disposeScene = scene;
        var group = scene.AddCrowd(CrowdType.Neutral, new Vector3(10f, 0f, 0f));
        scene.Step();
        // A weight that no count would give shows that neutral groups are left out of the recount.
        group.totalWeight = 99f;
        scene.Step();
        Assert.Equal(99f, group.totalWeight);
        var camera = CameraController.instance!.mainCamera!.Transform.Position;
        foreach (var unit in group.units)
        {
            var look = camera - unit.Transform.Position;
            // The camera is 50 units up; dropping the height leaves the turn about the vertical
            // axis, so the units stay upright while they face it.
            look.Y = 0f;
            var forward = Rotations.Rotate(unit.Transform.Rotation, Rotations.Forward);
            Assert.True(Vector3.Distance(Vector3.Normalize(look), forward) < 1e-4f);
        }
    }

    [Fact]
    public void The_camera_size_eases_toward_the_zone_scale_times_the_proportion()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        var camera = CameraController.instance!.mainCamera!;
        Engine.Services.CameraScaler scaler;
        using (scene.World.Build())
        {
            scaler = camera.SceneObject.AddComponent<Engine.Services.CameraScaler>();
            scaler.Camera = camera;
            scaler.InitialSize = 10f;
        }

        // The scaler is attached after the scene has started, so the next step is the first frame
        // that eases its size.
        scene.Controller.cameraScaler = scaler;
        scene.Controller.cameraProportion = 3f;
        scene.Step();
        // The zone's scale as this frame's easing left it.
        var zone = player.attackZone!.LocalScale.X;
        // The size closes the gap at a rate of 1 per second: a zone scale of 1 would aim at 3 and
        // bring 10 down to 9.86 in one frame of 0.02 s.
        Assert.Equal(10f + (((zone * 3f) - 10f) * Dt), scaler.InitialSize, 4);
    }

    [Fact]
    public void The_designer_aids_set_the_target_radius_show_it_and_rebuild_on_the_secondary_button()
    {
        var (scene, player) = StartedScene();
        using var disposeScene = scene;
        using (scene.World.Build())
        {
            player.slider = scene.World.CreateObject("slider").AddComponent<Engine.UI.Slider>();
            // The range is widened before the value is set, so that 7.5 fits inside it.
            player.slider.MaxValue = 20f;
            player.radiusTxt = scene.World.CreateObject("radius").AddComponent<Engine.UI.Text>();
        }

        player.slider.OnValueChanged.Add(v => player.targetRadius = v);
        player.slider.Value = 7.5f;
        Assert.Equal(7.5f, player.targetRadius);
        scene.Step();
        Assert.Equal("7.5", player.radiusTxt.Value);

        player.debugTotalWeight = 7f;
        // Holding the secondary button rebuilds the crowd from debugTotalWeight: 7 splits into 5
        // and 2, which are tiers 3 and 2, listed with the lighter one first.
        scene.World.Input.SetPointer(Vector2.Zero, false, secondaryHeld: true);
        scene.Step();
        Assert.Equal([2, 3], player.units.Select(u => u.tier));
        Assert.Equal(7f, player.totalWeight);
    }

    [Fact]
    public void The_guide_line_runs_from_the_zone_edge_along_the_frame_right_as_long_as_the_speed()
    {
        var (scene, player) = StartedScene(new Vector3(2f, 0f, 3f));
        using var disposeScene = scene;
        scene.Controller.vectorInverter = scene.World.CreateObject("frame").Transform;
        // Turning the frame makes its right differ from the world's, so a line drawn along the
        // world axis would fail.
        scene.Controller.vectorInverter.Rotation = Rotations.Euler(0f, 90f, 0f);
        player.line = scene.World.CreateObject("line").AddComponent<Engine.Animation.LineRenderer>();
        scene.Step();
        var right = scene.Controller.vectorInverter.TransformVector(Rotations.Right);
        var start = new Vector3(2f, 0f, 3f) + (right * player.attackRadius);
        Assert.True(Vector3.Distance(start, player.line.GetPosition(0)) < 1e-4f);
        // The line's length equals moveSpeed, so its far end marks where the crowd's edge would be
        // after one second at that speed.
        Assert.True(Vector3.Distance(start + (right * player.moveSpeed), player.line.GetPosition(1)) < 1e-4f);
    }

    [Fact]
    public void The_win_pose_turns_the_player_units_toward_the_camera_even_after_the_match()
    {
        // The camera is above the origin and the crowd at z = -10, so facing the camera means
        // looking along +z. The unit starts turned exactly away, and 300 frames allow six seconds
        // for the turn.
        var (scene, player) = StartedScene(new Vector3(0f, 0f, -10f));
        using var disposeScene = scene;
        scene.Controller.gameStarted = false;
        scene.Controller.win = true;
        var unit = player.units[0];
        unit.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        scene.Step(300);
        var forward = Rotations.Rotate(unit.Transform.Rotation, Rotations.Forward);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), forward) < 1e-3f);
    }

    /// <summary>
    /// Builds a manager whose icon template carries a weight label, which the counter test reads
    /// back from the enemy's own pointer. Everything is assigned inside the Build scope, before
    /// another frame runs.
    /// </summary>
    private static PointerManager MakePointerManager(CrowdScene scene)
    {
        using (scene.World.Build())
        {
            var manager = scene.World.CreateObject("pointers").AddComponent<PointerManager>();
            var template = scene.World.CreateTemplate("pointer");
            manager._pointerTemplate = template.AddComponent<PointerIcon>();
            manager._pointerTemplate.weightTxt = scene.World.CreateTemplate("text", template).AddComponent<Engine.UI.TextLabel>();
            return manager;
        }
    }
}
