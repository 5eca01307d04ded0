using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Designer aid for unattended runs: plays the player crowd through the joystick by the <see cref="SteeringPolicy"/>, and notes
/// in the log when the player crowd takes a group in, picks a pad up or starts a fight.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Seconds between choices of a heading.</summary>
    public float interval = 0.3f;

    /// <summary>The way a sensible player steers, shared with the headless match runner.</summary>
    public readonly SteeringPolicy policy = new();

    private float _next;
    private bool _fighting;
    private int _units;
    private BuffSpeed? _pad;

    protected override void Update()
    {
        var player = GameCrowd.player;
        var controller = GameController.instance;
        if (!player.Exists() || controller is null || !controller.gameStarted || Joystick.instance is not { } stick)
        {
            return;
        }

        Report(player);
        _next -= World.Time.DeltaTime;
        if (_next > 0f)
        {
            return;
        }

        _next = interval;
        var heading = policy.Heading(World, player, controller);
        stick.MoveVector = new Vector3(heading.X, 0f, heading.Y);
    }

    private void Report(GameCrowd player)
    {
        var frame = World.Time.FrameCount;
        if (player.attack && !_fighting && player.targetCrowd.Exists())
        {
            World.Log.Info($"autopilot: frame {frame}: fight with '{player.targetCrowd.crowdName}' ({player.targetCrowd.totalWeight} against {player.totalWeight})");
        }

        _fighting = player.attack;
        if (player.units.Count > _units && !player.attack && _units > 0)
        {
            World.Log.Info($"autopilot: frame {frame}: took in {player.units.Count - _units} units");
        }

        _units = player.units.Count;
        if (player.activeBuff != _pad && player.activeBuff is { } pad)
        {
            World.Log.Info($"autopilot: frame {frame}: picked up a {pad.buffType} pad");
        }

        _pad = player.activeBuff;
    }
}
