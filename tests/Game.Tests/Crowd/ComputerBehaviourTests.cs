/*
 * Checks when a computer-run crowd chases, flees, rests or goes back to patrol, and how a neutral
 * group that was taken in grows back. The tests follow one order: create the crowds, step once so
 * they set themselves up, set their weights, start the match, then step and look. Pair and Flight
 * build the shared scenes and hand them over undisposed, so each caller disposes what it gets.
 * Started turns a crowd's patrol flag and agent state into a word to compare. Times are counted in
 * frames, 50 to the second.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class ComputerBehaviourTests
{
    /// <summary>
    /// Seconds per frame, used to turn a delay into a number of steps; 250 frames make 5 s, so it
    /// is 0.02.
    /// </summary>
    private const float Dt = CrowdScene.FrameTime;

    /// <summary>An enemy crowd at the origin and the player crowd 2.5 away: in sight (3), out of reach.</summary>
    private static (CrowdScene Scene, GameCrowd Watcher, GameCrowd Other) Pair(float watcherWeight, float otherWeight, bool freeUnitFirst = false)
    {
        var scene = ContactWorld.Create();
        // The free unit stands 2.5 from the watcher, just as the other crowd does, so only the
        // order of creation decides which of them the query returns first.
        if (freeUnitFirst)
        {
            scene.FreeUnit(new Vector3(0f, 0f, 2.5f));
        }

        var watcher = scene.Fighter(CrowdType.Enemy, Vector3.Zero, "watcher");
        var other = scene.Fighter(CrowdType.Player, new Vector3(2.5f, 0f, 0f), "other");
        // Crowds set themselves up in their first step, so the weights are given after it.
        scene.Step();
        watcher.Weigh(watcherWeight);
        other.Weigh(otherWeight);
        if (!freeUnitFirst)
        {
            // Joins the physics world after the other crowd's units, so the query returns it second.
            scene.FreeUnit(new Vector3(0f, 0f, 2.5f));
        }

        return (scene, watcher, other);
    }

    /// <summary>
    /// A heavier watcher chases (5 against 1) and a lighter one flees (1 against 5), but both do
    /// nothing when the free unit is returned first, although the other crowd is in sight too.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, false, "chase")]
    [InlineData(5f, 1f, true, "nothing")]
    [InlineData(1f, 5f, false, "flight")]
    [InlineData(1f, 5f, true, "nothing")]
    public void Only_the_first_foreign_unit_in_sight_counts_and_a_free_unit_there_ends_the_look(float watcherWeight, float otherWeight, bool freeUnitFirst, string expected)
    {
        var (scene, watcher, _) = Pair(watcherWeight, otherWeight, freeUnitFirst);
        // A deconstructed variable can't be declared with using, so this second name is what
        // disposes the scene when the test ends.
        using var disposeScene = scene;
        scene.StartMatch();

        scene.Step();

        Assert.Equal(expected, Started(watcher));
    }

    /// <summary>
    /// Rest suppresses flight only: the last row still chases a lighter crowd while resting.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false, "nothing")]
    [InlineData(1f, 5f, true, "nothing")]
    [InlineData(5f, 1f, true, "chase")]
    public void Equal_weights_start_nothing_and_a_resting_crowd_does_not_flee(float watcherWeight, float otherWeight, bool resting, string expected)
    {
        var (scene, watcher, _) = Pair(watcherWeight, otherWeight);
        using var disposeScene = scene;
        watcher.resting = resting;
        scene.StartMatch();

        // Three frames are 0.06 s, well inside the 2 s for which a chase of a crowd stands still,
        // so Started would still recognise one.
        scene.Step(3);

        Assert.Equal(expected, Started(watcher));
    }

    /// <summary>
    /// A neutral group is followed at once, a crowd only after 2 s. In the neutral case the player
    /// crowd is put 40 away, so the group is the one target in sight.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 2f)]
    public void A_chase_stands_still_for_its_delay_then_follows(bool neutral, float delay)
    {
        using var scene = ContactWorld.Create();
        var watcher = scene.Fighter(CrowdType.Enemy, Vector3.Zero, "watcher");
        var target = new Vector3(2.5f, 0f, 0f);
        var group = neutral ? scene.Neutral(target) : null;
        var prey = scene.Fighter(CrowdType.Player, neutral ? new Vector3(0f, 0f, -40f) : target, "prey");
        scene.Step();
        group?.Keep(1);
        watcher.Weigh(5f);
        prey.Weigh(1f);
        watcher.agent!.Speed = 2f;
        scene.StartMatch();
        scene.Step();
        Assert.Equal("chase", Started(watcher));

        // For 2 s this gives 100 - 2 = 98 frames, which with the one already run ends just short
        // of the delay. For no delay it gives -2, raised to 0 below.
        var standing = (int)MathF.Round(delay / Dt) - 2;
        scene.Step(Math.Max(standing, 0));
        Assert.Equal(Vector3.Zero, watcher.Transform.Position);

        // Seven more frames pass the end of the delay: 1 + 98 + 7 = 106 frames, or 2.12 s.
        scene.Step(7);
        Assert.True(watcher.Transform.Position.X > 0.05f, $"moved to {watcher.Transform.Position}");
        Assert.False(watcher.agent.IsStopped);
        Assert.False(watcher.patrol);
    }

    /// <summary>An enemy crowd fleeing a heavier player crowd that stays in sight for the whole flight.</summary>
    private static (CrowdScene Scene, GameCrowd Runner, GameCrowd Threat) Flight()
    {
        var scene = ContactWorld.Create();
        var runner = scene.Fighter(CrowdType.Enemy, new Vector3(2.5f, 0f, 0f), "runner");
        var threat = scene.Fighter(CrowdType.Player, Vector3.Zero, "threat");
        // Sight and give-up distance so wide that the flight can only end by time.
        runner.visionRadiusMultiplyer = 30f;
        scene.Step();
        runner.Weigh(1f);
        threat.Weigh(5f);
        scene.StartMatch();
        scene.Step();
        Assert.Equal("flight", Started(runner));
        // The flight is already one frame old here, which callers must count in their timings.
        return (scene, runner, threat);
    }

    [Fact]
    public void A_flight_slows_to_half_speed_at_5_s_and_after_10_s_ends_in_5_s_of_rest()
    {
        var (scene, runner, _) = Flight();
        using var disposeScene = scene;
        var full = runner.moveSpeed;
        Assert.True(full > 1f);

        // The first step ran in the pass that started the flight, so 249 more frames make 5 s.
        scene.Step(249);
        // Frame 250 of the flight, so 5 s; the small margin allows for the exact frame on which
        // the speed is read.
        Assert.InRange(runner.agent!.Speed, (0.5f * full) - 0.003f, (0.5f * full) + 0.003f);
        Assert.False(runner.patrol);
        Assert.True(Vector3.Distance(runner.Transform.Position, new Vector3(2.5f, 0f, 0f)) > 2f);

        var frames = 0;
        // The second 5 s should take about 250 frames; the cap of 300 keeps a flight that never
        // ends from hanging the test.
        while (!runner.resting && frames < 300)
        {
            scene.Step();
            frames++;
        }

        Assert.InRange(frames, 249, 252);
        Assert.True(runner.patrol);
        // The slowdown belongs to the flight alone: rest begins with the full speed restored.
        Assert.Equal(runner.moveSpeed, runner.agent.Speed);

        // Resting: the heavier crowd still in sight starts no new flight.
        for (var i = 0; i < 245; i++)
        {
            scene.Step();
            Assert.True(runner.resting);
            Assert.True(runner.patrol);
        }

        // 245 frames (4.9 s) were still rest and 255 (5.1 s) are past it, which brackets the 5 s.
        // Patrol is off again because the heavier crowd is still in sight and a new flight has
        // started.
        scene.Step(10);
        Assert.False(runner.resting);
        Assert.False(runner.patrol);
    }

    [Fact]
    public void A_flight_in_which_the_crowd_becomes_the_heavier_turns_into_a_chase_at_full_speed()
    {
        var (scene, runner, threat) = Flight();
        using var disposeScene = scene;
        // About 2 s into the flight the speed is already below full, so the drop is gradual and
        // not a single jump at 5 s.
        scene.Step(100);
        Assert.True(runner.agent!.Speed < runner.moveSpeed);

        runner.blockCaunting = true;
        // The weight is written directly, 10 against the threat's 5, so the crowd turns the
        // heavier without gaining units.
        runner.totalWeight = 10f;
        scene.Step();
        Assert.True(runner.agent.IsStopped);
        Assert.Equal(runner.moveSpeed, runner.agent.Speed);

        // A chase that grows out of a flight stands for a single frame, not for the 2 s of a fresh
        // one, and then heads for the threat.
        scene.Step();
        Assert.False(runner.agent.IsStopped);
        Assert.Equal(threat.Transform.Position, runner.agent.Destination);
        Assert.False(runner.patrol);
    }

    [Fact]
    public void A_flight_ends_when_the_threat_is_gone_and_gives_the_speed_back()
    {
        var (scene, runner, threat) = Flight();
        using var disposeScene = scene;
        scene.Step(50);
        scene.World.Destroy(threat.SceneObject);
        // Two frames give the destroyed object time to go and the flight time to notice. Unlike a
        // flight that runs its full time, this one ends without rest.
        scene.Step(2);

        Assert.True(runner.patrol);
        Assert.False(runner.resting);
        Assert.Equal(runner.moveSpeed, runner.agent!.Speed);
    }

    [Fact]
    public void A_crowd_attacked_in_flight_gets_its_speed_back_for_when_the_fight_is_over()
    {
        using var scene = ContactWorld.Create();
        var runner = scene.Fighter(CrowdType.Enemy, new Vector3(2.5f, 0f, 0f), "runner");
        var threat = scene.Fighter(CrowdType.Player, Vector3.Zero, "threat");
        runner.visionRadiusMultiplyer = 30f;
        scene.Step();
        runner.Weigh(2f);
        threat.Weigh(5f);
        scene.StartMatch();
        scene.Step();
        Assert.Equal("flight", Started(runner));
        var light = scene.Fighter(CrowdType.Enemy, new Vector3(0f, 0f, 80f), "light");
        scene.Step(150);
        light.Weigh(1f);
        // After about 3 s the speed has clearly dropped, so finding it full at the end proves that
        // it was restored.
        Assert.True(runner.agent!.Speed < 0.8f * runner.moveSpeed);

        // A lighter crowd touches it: the flight is cut short without its closing steps, and the runner wins.
        light.Attack(runner);
        // The threat out of sight from now on, so no new flight starts once the fight is over.
        runner.visionRadiusMultiplyer = 1f;
        // Leaves the loop as soon as the fight is over; one still running after 200 frames (4 s)
        // fails the assertion below.
        for (var i = 0; i < 200 && runner.attack; i++)
        {
            scene.Step();
        }

        Assert.False(runner.attack);
        Assert.True(runner.patrol);
        Assert.False(runner.agent.IsStopped);
        Assert.Equal(runner.moveSpeed, runner.agent.Speed);
    }

    /// <summary>
    /// The first band whose weight is not below the player's applies. Each band has min equal to
    /// max, so the expected count does not depend on chance.
    /// </summary>
    [Theory]
    [InlineData(3f, 5)] // exactly a band's weight: that band
    [InlineData(3.5f, 6)] // the next band up
    [InlineData(50f, 6)] // past every band: the last band still applies
    public void A_group_taken_in_comes_back_after_10_s_grown_to_the_band_of_the_player_weight(float playerWeight, int expected)
    {
        using var scene = ContactWorld.Create();
        scene.Controller.neutralsRange.Add(new NeutralsRange { weight = 3f, min = 5, max = 5 });
        scene.Controller.neutralsRange.Add(new NeutralsRange { weight = 10f, min = 6, max = 6 });
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        // One of its units stands at (1, 0, 0), within the player's reach.
        var group = scene.Neutral(new Vector3(-1f, 0f, 0f));
        scene.Step();
        scene.StartMatch();
        scene.Step();
        Assert.All(group.units, u => Assert.False(u.SceneObject.ActiveSelf));

        // Away from the group, and at the weight the regrowth reads, once the merge after the absorption is done.
        scene.Step(15);
        // Standing 50 away also keeps the player from taking the group in again the moment it
        // returns.
        player.Transform.Position = new Vector3(50f, 0f, 0f);
        player.blockCaunting = true;
        player.totalWeight = playerWeight;
        // 1 + 15 + 480 = 496 frames after the absorption, or 9.92 s: still gone. The ten frames
        // that follow bring it to 10.12 s.
        scene.Step(480);
        Assert.All(group.units, u => Assert.False(u.SceneObject.ActiveSelf));

        scene.Step(10);
        Assert.Equal(expected, group.units.Count);
        Assert.All(group.units, u =>
        {
            Assert.True(u.SceneObject.ActiveSelf);
            Assert.Equal(GameTags.Neutral, u.SceneObject.Tag);
            Assert.Equal(2f, Vector3.Distance(u.Transform.Position, group.Transform.Position), 4);
        });
    }

    [Fact]
    public void A_group_larger_than_its_band_keeps_every_unit()
    {
        using var scene = ContactWorld.Create();
        scene.Controller.neutralsRange.Add(new NeutralsRange { weight = 100f, min = 1, max = 2 });
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var group = scene.Neutral(new Vector3(-1f, 0f, 0f));
        scene.Step();
        scene.StartMatch();
        scene.Step();
        player.Transform.Position = new Vector3(50f, 0f, 0f);

        // Just past the 10 s after which the group returns. The band asks for two units at most,
        // yet all three come back: regrowth adds units but removes none.
        scene.Step(510);

        Assert.Equal(3, group.units.Count);
        Assert.All(group.units, u => Assert.True(u.SceneObject.ActiveSelf));
    }

    /// <summary>What the crowd's vision test started: a chase stops the agent first, a flight sets its speed.</summary>
    private static string Started(GameCrowd crowd)
    {
        if (crowd.patrol)
        {
            return "nothing";
        }

        // Holds only while a chase still stands: once it moves off, the agent is no longer stopped
        // and the answer would be "flight". Tests therefore ask soon after the start.
        return crowd.agent!.IsStopped ? "chase" : "flight";
    }
}
