using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Designer aid for unattended runs: plays the player crowd through the joystick as a player would, away from a
/// heavier or equal crowd close by, else toward the nearest neutral group, lighter crowd or armed pad, and notes
/// in the log when the player crowd takes a group in, picks a pad up or starts a fight.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Seconds between choices of a heading.</summary>
    public float interval = 0.3f;

    /// <summary>How many of its own zone radii beyond a heavier or equal crowd's sight the player crowd keeps away.</summary>
    public float margin = 2f;

    private readonly List<GameCrowd> _crowds = [];
    private readonly List<BuffSpeed> _pads = [];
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
        var heading = Heading(player, controller);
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

    private Vector2 Heading(GameCrowd player, GameController controller)
    {
        var here = player.Transform.Position;
        var away = Vector3.Zero;
        foreach (var crowd in controller.crowds)
        {
            // Within the sight of a crowd at least as heavy, and a little more: it will chase, or a touch is a draw.
            var d = Vector3.Distance(crowd.Transform.Position, here);
            if (crowd != player && crowd.totalWeight >= player.totalWeight && d < (crowd.attackRadius * crowd.visionRadiusMultiplyer) + (margin * player.attackRadius))
            {
                away += (here - crowd.Transform.Position) / MathF.Max(d * d, 1f);
            }
        }

        if (away != Vector3.Zero)
        {
            return Flat(away);
        }

        var best = float.MaxValue;
        var target = here;
        _crowds.Clear();
        World.FindAll(_crowds);
        foreach (var crowd in _crowds)
        {
            var wanted = crowd.crowdType == CrowdType.Neutral ? HasActiveUnit(crowd) : crowd != player && crowd.totalWeight < player.totalWeight;
            Nearer(crowd.Transform.Position, wanted, here, ref best, ref target);
        }

        _pads.Clear();
        World.FindAll(_pads);
        foreach (var pad in _pads)
        {
            // A speed-up pad is worth a longer way; a slow-down pad is passed by.
            var point = pad.Transform.Position;
            Nearer(here + ((point - here) * 0.5f), pad.buffType == BuffType.Buff && !pad.restore, here, ref best, ref target);
        }

        return Flat(target - here);
    }

    private static void Nearer(Vector3 point, bool wanted, Vector3 here, ref float best, ref Vector3 target)
    {
        var d = Vector3.Distance(point, here);
        if (wanted && d < best)
        {
            best = d;
            target = point;
        }
    }

    private static bool HasActiveUnit(GameCrowd group)
    {
        foreach (var unit in group.units)
        {
            if (unit.Exists() && unit.SceneObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The direction on the ground as a joystick vector (the arena camera looks along +z).</summary>
    private static Vector2 Flat(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Z);
        return flat.Length() > 1e-4f ? Vector2.Normalize(flat) : Vector2.Zero;
    }
}
