using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

// The look-around of a crowd once a late pass, and what an enemy crowd does beyond patrolling: chase, flee, rest.
// A neutral group that was taken in grows back here too.
public partial class Crowd
{
    private const float PreyChaseDelay = 2f;
    private const float PursuitEndFactor = 1.5f;
    private const float MergeAfterAbsorb = 0.1f;
    private const float SwingRate = 7f;
    private const float LongestFlight = 10f;
    private const float ProbeNearest = 5f;
    private const float ProbeFarthest = 8f;
    private const float ProbeReach = 1f;
    private const float RestTime = 5f;
    private const float RespawnTime = 10f;

    // Query buffers, refilled every pass, so that looking around allocates nothing.
    private readonly List<Collider> _touched = [];
    private readonly List<Collider> _touchedCrowds = [];
    private readonly List<Crowd> _takenIn = [];

    // Flights under way (two can run at once); a flight cut short by a fight has not given the agent its speed back.
    private int _flights;

    /// <summary>The three tests, in order: vision (enemy crowds), contact (groups, free units, pads), crowd contact (fights).</summary>
    private void Overlap()
    {
        // A crowd removed this frame stays in the scene until the frame ends; it takes nothing in and starts nothing.
        if (Removed(this))
        {
            return;
        }

        var physics = PhysicsWorld.For(World);
        var position = Transform.Position;
        if (crowdType == CrowdType.Enemy && patrol && !attack)
        {
            Look(physics, position);
        }

        // Both lists are gathered before either is handled: what the first handling changes cannot hide a crowd.
        // One query serves both: the colliders on the crowd layer go to their own list, each in the query's order.
        var crowds = World.Layers.GetMask(GameLayers.CrowdName);
        physics.OverlapSphere(position, attackRadius, _touched, World.Layers.GetMask(GameLayers.UnitsName, GameLayers.BuffsName) | crowds);
        SplitOff(crowds);
        if (!attack)
        {
            TakeIn();
        }

        StartFights();
        _touched.Clear();
        _touchedCrowds.Clear();
    }

    private void SplitOff(int crowds)
    {
        if (_touchedCrowds.Capacity < _touched.Count)
        {
            _touchedCrowds.EnsureCapacity(_touched.Capacity);
        }

        var kept = 0;
        for (var i = 0; i < _touched.Count; i++)
        {
            var collider = _touched[i];
            if (Layers.InMask(collider.SceneObject.Layer, crowds))
            {
                _touchedCrowds.Add(collider);
            }
            else
            {
                _touched[kept++] = collider;
            }
        }

        _touched.RemoveRange(kept, _touched.Count - kept);
    }

    /// <summary>Only the first foreign unit in sight counts: a neutral one is chased, a lighter crowd chased, a heavier one fled.</summary>
    private void Look(PhysicsWorld physics, Vector3 position)
    {
        var first = physics.FirstOverlapSphere(position, VisionRadius, IsStranger, World.Layers.GetMask(GameLayers.UnitsName));
        if (first is null)
        {
            return;
        }

        if (first.SceneObject.CompareTag(GameTags.Neutral))
        {
            StartRoutine(Chase(first.Transform, 0f));
            return;
        }

        // A free unit, one of our own or a collider without a unit ends the look without effect.
        var unit = first.GetComponent<Unit>();
        if (unit is null || units.Contains(unit) || !unit.crowd.Exists() || unit.crowd == this)
        {
            return;
        }

        var other = unit.crowd;
        if (other.totalWeight > totalWeight && !resting)
        {
            StartRoutine(RunAway(other));
        }
        else if (other.totalWeight < totalWeight)
        {
            StartRoutine(Chase(other.Transform, PreyChaseDelay));
        }
    }

    /// <summary>Takes in the neutral groups and free units within reach and picks up the pads there.</summary>
    private void TakeIn()
    {
        foreach (var collider in _touched)
        {
            var obj = collider.SceneObject;
            if (obj.Layer == GameLayers.Units)
            {
                if (obj.CompareTag(GameTags.Neutral))
                {
                    TakeInGroup(collider.GetComponentInParent<Crowd>());
                }
                else if (obj.CompareTag(GameTags.Uncrowded) && obj.GetComponent<Unit>() is { } free)
                {
                    free.JoinToCrowd(this);
                }
            }
            else if (obj.Layer == GameLayers.Buffs && obj.GetComponent<BuffSpeed>() is { } pad)
            {
                pad.crowd = this;
                pad.StartRoutine(nameof(BuffSpeed.Buff));
            }
        }

        _takenIn.Clear();
    }

    /// <summary>The whole group joins, once per pass however many of its units were touched; it grows back later.</summary>
    private void TakeInGroup(Crowd? group)
    {
        if (group is null || group == this || _takenIn.Contains(group))
        {
            return;
        }

        _takenIn.Add(group);
        foreach (var unit in group.units)
        {
            if (unit.Exists())
            {
                unit.JoinToCrowd(this);
            }
        }

        group.StartRoutine(nameof(Respawn));
        Invoke(nameof(Merge), MergeAfterAbsorb);
        UpdateCount();
    }

    /// <summary>Starts at most one fight: the fight sets <see cref="attack"/>, which passes over every later crowd.</summary>
    private void StartFights()
    {
        foreach (var collider in _touchedCrowds)
        {
            var other = collider.GetComponentInParent<Crowd>();
            if (attack)
            {
                continue;
            }

            if (other is not null && other != this && !other.attack && canFight && other.canFight && !Removed(other))
            {
                Attack(other);
            }
        }
    }

    /// <summary>A player or enemy crowd that has left the match's crowd list has died, though its object lasts the frame.</summary>
    private static bool Removed(Crowd crowd) =>
        crowd.crowdType != CrowdType.Neutral && GameController.instance is { } controller && !controller.crowds.Contains(crowd);

    private float VisionRadius => attackRadius * visionRadiusMultiplyer;

    /// <summary>The distance at which a chase or a flight gives up, in this frame's values.</summary>
    private float PursuitEnd => PursuitEndFactor * attackRadius * visionRadiusMultiplyer;

    /// <summary>Stands still for <paramref name="delay"/> seconds, then follows <paramref name="target"/> until it is gone or far.</summary>
    private IEnumerator Chase(Transform target, float delay)
    {
        patrol = false;
        SetAgentStopped(true);
        yield return new WaitForSeconds(delay);
        SetAgentStopped(false);
        while (true)
        {
            patrol = false;
            var over = true;
            if (target.Exists() && target.SceneObject.ActiveSelf)
            {
                SetAgentDestination(target.Position);
                var distance = Vector3.Distance(Transform.Position, target.Position);
                over = distance >= PursuitEnd || distance == 0f;
            }

            if (over || attack)
            {
                BackToPatrol();
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Flees from a heavier crowd, leaning to one side and slowing down, for at most 10 s; a flight that long ends in a rest.</summary>
    private IEnumerator RunAway(Crowd crowd)
    {
        _flights++;
        var w = 0f;
        var f = 0f;
        var o = 1f;
        while (true)
        {
            var dt = World.Time.DeltaTime;
            w += dt;
            f += dt * SwingRate * o;
            if (f == maxRunAngle || f == -maxRunAngle)
            {
                o = -o;
            }

            if (w >= LongestFlight)
            {
                _flights--;
                t = 0f;
                StartRoutine(Rest());
                SetAgentSpeed(moveSpeed);
                BackToPatrol();
                yield break;
            }

            if (!crowd.Exists())
            {
                _flights--;
                EndFlight();
                yield break;
            }

            patrol = false;
            var position = Transform.Position;
            var away = position - crowd.Transform.Position + Transform.TransformVector(new Vector3(o, 0f, 0f));
            var length = away.Length();
            var direction = length > NormalisingThreshold ? away / length : Vector3.Zero;
            var probe = position + (direction * World.Random.Range(ProbeNearest, ProbeFarthest));
            var found = SampleNavMesh(probe, ProbeReach, out var point);
            SetAgentSpeed(moveSpeed + ((0f - moveSpeed) * Clamp01(w / LongestFlight)));
            if (attack)
            {
                // The fight takes over; patrol stays clear until it ends.
                _flights--;
                SetAgentSpeed(moveSpeed);
                SetAgentStopped(true);
                yield break;
            }

            if (found)
            {
                SetAgentDestination(point);
            }

            if (totalWeight > crowd.totalWeight)
            {
                // However the flight ends, the agent gets its speed back: a chase at the slowed speed would crawl.
                _flights--;
                SetAgentSpeed(moveSpeed);
                StartRoutine(Chase(crowd.Transform, 0f));
                yield break;
            }

            if (Vector3.Distance(Transform.Position, crowd.Transform.Position) < PursuitEnd)
            {
                yield return null;
                continue;
            }

            _flights--;
            EndFlight();
            yield break;
        }
    }

    /// <summary>
    /// Stops every routine of the crowd, without their closing steps; only a flight's slowed agent gets its
    /// travel speed back, or a crowd attacked while fleeing would crawl for the rest of the match.
    /// </summary>
    private void StopBehaviour()
    {
        StopAllRoutines();
        if (_flights > 0)
        {
            _flights = 0;
            SetAgentSpeed(moveSpeed);
        }
    }

    /// <summary>While it runs, a heavier crowd in sight does not make the crowd flee.</summary>
    private IEnumerator Rest()
    {
        resting = true;
        yield return new WaitForSeconds(RestTime);
        resting = false;
    }

    /// <summary>A neutral group that was taken in comes back after 10 s and grows to a size that suits the player's weight.</summary>
    private IEnumerator Respawn()
    {
        yield return new WaitForSeconds(RespawnTime);
        foreach (var unit in units)
        {
            if (!unit.Exists())
            {
                continue;
            }

            unit.SceneObject.Tag = GameTags.Neutral;
            unit.SceneObject.SetActive(true);
            unit.GrowUp();
        }

        if (RegrowthBand() is { } band)
        {
            var before = units.Count;
            AddNeutralUnits(band.min, band.max);
            for (var i = before; i < units.Count; i++)
            {
                units[i].SceneObject.Tag = GameTags.Neutral;
            }
        }
    }

    /// <summary>
    /// The first band whose weight reaches the player crowd's; past the last band's weight the last band still
    /// applies, so groups keep growing with the player. None only when there are no bands.
    /// </summary>
    private static NeutralsRange? RegrowthBand()
    {
        var bands = GameController.instance?.neutralsRange;
        if (bands is null || bands.Count == 0)
        {
            return null;
        }

        var weight = player is null ? 0f : player.totalWeight;
        foreach (var band in bands)
        {
            if (band.weight >= weight)
            {
                return band;
            }
        }

        return bands[^1];
    }

    private void EndFlight()
    {
        t = 0f;
        SetAgentSpeed(moveSpeed);
        BackToPatrol();
    }

    private void BackToPatrol()
    {
        patrol = true;
        onWay = false;
    }

    private void SetAgentStopped(bool stopped)
    {
        if (agent is not null)
        {
            agent.IsStopped = stopped;
        }
    }
}
