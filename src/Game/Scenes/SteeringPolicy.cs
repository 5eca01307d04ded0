using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// How a sensible player steers the player crowd: away from a crowd at least as heavy that is close enough to see
/// it, else toward the nearest neutral group, lighter crowd or armed speed-up pad. The autopilot and the headless
/// match runner both steer by it, so what the runner measures is what the window's autopilot plays.
/// </summary>
public sealed class SteeringPolicy
{
    /// <summary>How many of its own zone radii beyond a heavier or equal crowd's sight the player crowd keeps away.</summary>
    public float margin = 2f;

    private readonly List<GameCrowd> _crowds = [];
    private readonly List<BuffSpeed> _pads = [];

    /// <summary>Whether the last heading was a flight from a crowd at least as heavy.</summary>
    public bool Fleeing { get; private set; }

    /// <summary>What the last heading went for: the nearest wanted group, crowd or pad, or the player crowd's own place when there was none.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The heading on the ground (x, z) as a unit vector, or zero when there is nothing to go for.</summary>
    public Vector2 Heading(World world, GameCrowd player, GameController controller)
    {
        var here = player.Transform.Position;
        var away = Vector3.Zero;
        foreach (var crowd in controller.crowds)
        {
            if (crowd == player || crowd.totalWeight < player.totalWeight)
            {
                continue;
            }

            // A heavier crowd chases what it sees, so its sight (and a little more) is the danger; an equal one never
            // chases, and only a touch, a draw that destroys both, is to be kept clear of.
            var d = Vector3.Distance(crowd.Transform.Position, here);
            var reach = crowd.totalWeight > player.totalWeight ? crowd.attackRadius * crowd.visionRadiusMultiplyer : crowd.attackRadius + player.attackRadius;
            if (d < reach + (margin * player.attackRadius))
            {
                away += (here - crowd.Transform.Position) / MathF.Max(d * d, 1f);
            }
        }

        var best = float.MaxValue;
        var target = here;
        _crowds.Clear();
        world.FindAll(_crowds);
        foreach (var crowd in _crowds)
        {
            var wanted = crowd.crowdType == CrowdType.Neutral ? HasActiveUnit(crowd) : crowd != player && crowd.totalWeight < player.totalWeight;
            Nearer(crowd.Transform.Position, Vector3.Distance(crowd.Transform.Position, here), wanted, ref best, ref target);
        }

        _pads.Clear();
        world.FindAll(_pads);
        foreach (var pad in _pads)
        {
            // A speed-up pad is worth twice the way; a slow-down pad is steered round below.
            var point = pad.Transform.Position;
            Nearer(point, Vector3.Distance(point, here) * 0.5f, pad.buffType == BuffType.Buff && !pad.restore, ref best, ref target);
        }

        Target = target;
        var toward = Flat(target - here);
        Fleeing = away != Vector3.Zero;
        if (!Fleeing)
        {
            return RoundSlowPads(toward, here, player.attackRadius);
        }

        // Running away, but toward the prize where it lies on the far side of the threat.
        var flight = Flat(away);
        if (Vector2.Dot(toward, flight) > 0f)
        {
            flight = Vector2.Normalize(flight + (toward * 0.5f));
        }

        // At the arena's edge a crowd that runs straight on is cornered: it runs along the edge instead.
        var limit = ArenaScene.HalfSize - player.targetRadius - EdgeStretch;
        var along = OffEdge(flight, here, limit);
        if (along == Vector2.Zero)
        {
            var left = OffEdge(new Vector2(-flight.Y, flight.X), here, limit);
            var right = OffEdge(new Vector2(flight.Y, -flight.X), here, limit);
            along = left.LengthSquared() >= right.LengthSquared() ? left : right;
        }

        return RoundSlowPads(along == Vector2.Zero ? flight : Vector2.Normalize(along), here, player.attackRadius);
    }

    /// <summary>How far ahead an armed slow-down pad on the way is steered round.</summary>
    private const float PadLookAhead = 15f;

    /// <summary><paramref name="heading"/> bent aside from the armed slow-down pads just ahead that the zone would touch.</summary>
    private Vector2 RoundSlowPads(Vector2 heading, Vector3 here, float reach)
    {
        if (heading == Vector2.Zero)
        {
            return heading;
        }

        // The zone takes a pad in when the pad's trigger (2 across) reaches into it; a unit more keeps it clear.
        var clearance = reach + 3f;
        var bent = heading;
        foreach (var pad in _pads)
        {
            if (pad.buffType != BuffType.Debuff || pad.restore)
            {
                continue;
            }

            var offset = new Vector2(pad.Transform.Position.X - here.X, pad.Transform.Position.Z - here.Z);
            var ahead = Vector2.Dot(offset, heading);
            var side = (offset.X * heading.Y) - (offset.Y * heading.X);
            if (ahead > 0f && ahead < PadLookAhead && MathF.Abs(side) < clearance)
            {
                // Away from the side the pad lies on, the harder the closer it lies to the line.
                var sign = side >= 0f ? 1f : -1f;
                bent += new Vector2(-heading.Y, heading.X) * sign * 2f * (1f - (MathF.Abs(side) / clearance));
            }
        }

        return bent.LengthSquared() > 1e-6f ? Vector2.Normalize(bent) : heading;
    }

    /// <summary>How close to the arena's edge a flight stops heading further out.</summary>
    private const float EdgeStretch = 12f;

    /// <summary><paramref name="heading"/> without the parts that lead past <paramref name="limit"/>; zero when nothing useful is left.</summary>
    private static Vector2 OffEdge(Vector2 heading, Vector3 here, float limit)
    {
        if (MathF.Abs(here.X) > limit && MathF.Sign(heading.X) == MathF.Sign(here.X))
        {
            heading.X = 0f;
        }

        if (MathF.Abs(here.Z) > limit && MathF.Sign(heading.Y) == MathF.Sign(here.Z))
        {
            heading.Y = 0f;
        }

        return heading.LengthSquared() > 0.01f ? heading : Vector2.Zero;
    }

    private static void Nearer(Vector3 point, float d, bool wanted, ref float best, ref Vector3 target)
    {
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
