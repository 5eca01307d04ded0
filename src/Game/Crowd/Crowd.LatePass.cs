/*
 * Runs a crowd's per-frame work after the ordinary updates: radius easing, counting, movement,
 * facing and labels. LateUpdate is the entry point and branches on crowdType: a neutral group just
 * turns to the camera, while player and enemy crowds share the radius and counter steps and then
 * take their own pass. Both passes call DriveMembers to pose the units. attackRadius, targetRadius
 * and moveSpeed carry state between steps and frames, so the order of the steps matters.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

public partial class Crowd
{
    private const float SpeedFactor = 1.15f;
    private const float TriggerFactor = 1.9f;
    private const float ZoneEasingRate = 5f;
    private const float WinTurnRate = 5f;
    private const float ZoneColourRate = 10f;
    private const float ArenaHalfSize = 214f;
    private const float CounterLift = 3f;
    private const float CounterEdgeFactor = 1.5f;
    private const float CounterScale = 40f;
    private const float PlayerBlendDamping = 0.05f;
    private const float EnemyBlendDamping = 0.1f;
    private const float StuckSpeed = 0.1f;
    private const float StuckTime = 2f;
    private const float ArrivalDistance = 1f;
    private const float WaypointSearchDistance = 10f;
    /// <summary>
    /// Lengths up to this count as zero, which keeps RotateCounter from dividing by a vanishing
    /// length and an idle enemy's walk blend at 0.
    /// </summary>
    private const float NormalisingThreshold = 0.00001f;

    // Texts are re-made only when their number changes, so steady frames allocate nothing.
    private float _shownWeight = float.NaN;
    private string _shownWeightText = "";
    /// <summary>
    /// NaN equals no ordinary number, so the first real value is formatted even when it is 0.
    /// </summary>
    private float _shownSlider = float.NaN;
    private string _shownSliderText = "";

    protected override void LateUpdate()
    {
        var controller = GameController.instance;
        if (controller is null)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        // The win pose comes before the gameStarted check, so it plays even while that flag is
        // off.
        if (controller.win && crowdType == CrowdType.Player)
        {
            PlayWinPose(dt);
        }

        if (!controller.gameStarted)
        {
            return;
        }

        RotateCounter();
        if (crowdType == CrowdType.Neutral)
        {
            FaceCamera();
            return;
        }

        if (units.Count > 0)
        {
            var highest = 0;
            foreach (var unit in units)
            {
                highest = Math.Max(highest, unit.tier);
            }

            // Tiers count from 1 and the list from 0: tier 3 reads radiuses[2]. Tier 0 or a tier
            // past the list leaves the earlier target in place.
            if (highest >= 1 && highest <= controller.radiuses.Count)
            {
                targetRadius = controller.radiuses[highest - 1];
            }
        }

        ShowCounterWeight();
        // The zone still has the scale of the last pass, so the speed follows the eased radius:
        // scale 10 with speedMult 1 gives 11.5. Without a zone the scale reads 0 and so does the
        // speed.
        moveSpeed = speedMult * (ZoneScaleX() * SpeedFactor);
        SetTriggerScale(attackRadius * TriggerFactor);
        // Closes a fraction of the gap each frame: from 10 toward 20 with dt 0.02 the fraction is
        // 0.1, giving 11. The clamp makes a frame of 0.2 seconds or longer land on the target
        // instead of overshooting it.
        attackRadius += (targetRadius - attackRadius) * Clamp01(dt * ZoneEasingRate);
        SetZoneScale(attackRadius);
        if (canOverlap)
        {
            Overlap();
        }

        // The flag holds this recount back after a weight was set by hand; Merge lowers it once it
        // has rebuilt the members.
        if (!blockCaunting)
        {
            UpdateCount();
        }

        if (crowdType == CrowdType.Player)
        {
            PlayerLatePass(controller, dt);
        }
        else if (crowdType == CrowdType.Enemy)
        {
            EnemyLatePass(dt);
        }
    }

    private void PlayerLatePass(GameController controller, float dt)
    {
        ShowSliderValue();
        EaseCameraSize(controller, dt);
        if (SecondaryButtonDown())
        {
            blockCaunting = true;
            totalWeight = debugTotalWeight;
            // Merge splits totalWeight, so the new weight must be in place first. During an attack
            // it returns without rebuilding.
            Merge();
        }

        // A crowd that died this frame keeps its object until the frame ends; its camera point stays where it ended.
        if (cameraPoint is not null && !Removed(this))
        {
            cameraPoint.Position = attack && targetCrowd.Exists()
                ? (Transform.Position + targetCrowd.Transform.Position) * 0.5f
                : Transform.Position;
        }

        FadeZoneColour(Color.White, Clamp01(dt * ZoneColourRate));

        var move = Joystick.instance is { } stick ? stick.MoveVector : Vector3.Zero;
        if (!attack)
        {
            var p = Transform.Position;
            // The bound uses targetRadius, not the eased radius, so it tightens as soon as a
            // larger radius is chosen. A radius of 14 keeps the centre within 200 of the origin on
            // X and Z.
            var limit = ArenaHalfSize - targetRadius;
            p.X = ClampToArena(p.X + (move.X * moveSpeed * dt), -limit, limit);
            p.Z = ClampToArena(p.Z + (move.Z * moveSpeed * dt), -limit, limit);
            Transform.Position = p;
        }

        // Drawn after the move, so that the line starts from this frame's position.
        DrawGuideLine(controller);

        // The length of the stick vector is the walk blend; during an attack the crowd stays put
        // but the blend still follows the stick.
        DriveMembers(move, move.Length(), PlayerBlendDamping, dt);
    }

    private void EnemyLatePass(float dt)
    {
        ShowPointerWeight();
        if (player.Exists())
        {
            // Equal weights show red as well. Without a player the zone keeps its last colour.
            SetZoneColour(totalWeight >= player.totalWeight ? Color.Red : Color.Green);
        }

        var velocity = AgentVelocity();
        // Time spent at or below this speed while not patrolling adds up in debugTime. At 2
        // seconds patrol switches on, and the Patrol call below can run in the same frame.
        if (velocity.Length() <= StuckSpeed && !patrol)
        {
            debugTime += dt;
            if (debugTime >= StuckTime)
            {
                debugTime = 0f;
                patrol = true;
            }
        }

        DriveMembers(velocity, velocity.Length() > NormalisingThreshold ? 1f : 0f, EnemyBlendDamping, dt);
        if (patrol && !attack)
        {
            Patrol(dt);
        }
    }

    /// <summary>
    /// The members walk at <paramref name="blend"/> and face <paramref name="heading"/> while free; while fighting
    /// "shooting" is cleared, so each member's fire-state step starts its shooting loop again next frame.
    /// </summary>
    private void DriveMembers(Vector3 heading, float blend, float damping, float dt)
    {
        // Every member faces the same way: the turn is worked out once.
        var face = !attack && heading != Vector3.Zero;
        // A zero heading has no direction to look along, so the units then keep their rotation.
        var look = face ? Rotations.LookRotation(heading, Rotations.Up) : Quaternion.Identity;
        foreach (var unit in units)
        {
            SetBlend(unit, blend, damping, dt);
            if (face)
            {
                unit.Transform.Rotation = look;
            }

            if (attack)
            {
                SetShooting(unit, false);
            }
        }
    }

    /// <summary>
    /// Alternates between walking to targetWayPoint and pausing for up to a second. onWay selects
    /// the phase, and t and waitTime measure the pause. Choosing a point only sets the flag; the
    /// agent receives its destination on the next call.
    /// </summary>
    private void Patrol(float dt)
    {
        if (onWay)
        {
            var position = Transform.Position;
            SetAgentDestination(targetWayPoint);
            if (Vector3.Distance(position, targetWayPoint) <= ArrivalDistance)
            {
                t = 0f;
                waitTime = World.Random.Range(0f, 1f);
                onWay = false;
            }

            return;
        }

        t += dt;
        // With the player crowd gone there is no centre to patrol around: the crowd holds its ground.
        if ((t > waitTime || waitTime == 0f) && player.Exists())
        {
            // The point lies within attackRadius times visionRadiusMultiplyer of the player, so up
            // to 30 units away for 10 and 3. If no walkable spot is found near it, onWay stays
            // false and the next frame tries another random point.
            var point = player.Transform.Position + (World.Random.InsideUnitSphere * attackRadius * visionRadiusMultiplyer);
            if (SampleNavMesh(point, WaypointSearchDistance, out var found))
            {
                targetWayPoint = found;
                onWay = true;
            }
        }
    }

    /// <summary>Places the counter above the heaviest member, or on the zone's edge facing the player while its pointer shows.</summary>
    private void RotateCounter()
    {
        if (crowdType == CrowdType.Neutral || units.Count == 0 || !unitCounter.Exists())
        {
            return;
        }

        var position = Transform.Position;
        // PositioningUnits sorts by ascending weight, so the last unit is the heaviest and stands
        // at the centre.
        var last = units[^1];
        var aimY = last.pointForFire is not null ? last.pointForFire.Position.Y : last.Transform.Position.Y;
        var point = new Vector3(position.X, aimY + CounterLift, position.Z);
        var controller = GameController.instance;
        if (controller is not null && !controller.lose && crowdType == CrowdType.Enemy && PointerShown())
        {
            var toPlayer = player.Exists() ? player.Transform.Position - position : Vector3.Zero;
            var length = toPlayer.Length();
            // With no player, or one at the same spot, the direction is zero and the counter falls
            // back to the crowd's own position.
            var direction = length > NormalisingThreshold ? toPlayer / length : Vector3.Zero;
            point = position + (direction * attackRadius * CounterEdgeFactor);
        }

        // Without a camera the counter keeps its last screen position.
        if (WorldToScreen(point, out var screen))
        {
            unitCounter.Transform.Position = screen;
        }

        unitCounter.Transform.LocalScale = new Vector3(CounterScale, CounterScale, CounterScale);
    }

    private void PlayWinPose(float dt)
    {
        if (!CameraPosition(out var camera))
        {
            return;
        }

        foreach (var unit in units)
        {
            // The trigger is set again each frame until the animator has entered the state, then
            // left alone.
            if (!InWinState(unit))
            {
                SetWinTrigger(unit);
            }

            var look = camera - unit.Transform.Position;
            // Dropping the height difference keeps the unit upright as it turns.
            look.Y = 0f;
            unit.Transform.Rotation = Rotations.Slerp(unit.Transform.Rotation, Rotations.LookRotation(look, Rotations.Up), dt * WinTurnRate);
        }
    }

    private void FaceCamera()
    {
        if (!CameraPosition(out var camera))
        {
            return;
        }

        foreach (var unit in units)
        {
            var look = camera - unit.Transform.Position;
            look.Y = 0f;
            // A unit straight below the camera has no level direction left and keeps its rotation.
            if (look != Vector3.Zero)
            {
                unit.Transform.Rotation = Rotations.LookRotation(look, Rotations.Up);
            }
        }
    }

    /// <summary>The counter and, for an enemy crowd, its pointer show the weight in the float's default text form.</summary>
    private string WeightText()
    {
        // The counter and the pointer share this cache, so with an unchanged weight the second
        // caller gets the string made for the first.
        if (!totalWeight.Equals(_shownWeight))
        {
            _shownWeight = totalWeight;
            _shownWeightText = totalWeight.ToString(CultureInfo.InvariantCulture);
        }

        return _shownWeightText;
    }

    private string SliderText(float value)
    {
        if (!value.Equals(_shownSlider))
        {
            _shownSlider = value;
            _shownSliderText = value.ToString(CultureInfo.InvariantCulture);
        }

        return _shownSliderText;
    }

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    /// <summary>Below the lower bound gives the lower bound, otherwise above the upper gives the upper (no throw when they cross).</summary>
    private static float ClampToArena(float value, float lower, float upper) => value < lower ? lower : value > upper ? upper : value;
}
