/*
 * Connects the crowd's logic to the engine objects that move and show it: agent, zone, trigger,
 * labels, camera, line and animators. Helpers for optional links check them first and do nothing,
 * or give zero or false, when one is missing, so set-up and per-frame code can call them without
 * tests of their own. The zone's X scale also serves as a stored radius: SetZoneScale writes it,
 * and ZoneScaleX reads it back for the speed and the camera size. Zone colours take effect only
 * after SetUpZoneMaterial has made the material.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

// The crowd's reach into the engine's presentation: agent, zone, labels, camera, animators.
public partial class Crowd
{
    private void SetAgentSpeed(float speed)
    {
        if (agent is not null)
        {
            agent.Speed = speed;
        }
    }

    /// <summary>
    /// A crowd without an agent reads as standing still, which also lets the stuck timer in
    /// EnemyLatePass run.
    /// </summary>
    private Vector3 AgentVelocity() => agent is null ? Vector3.Zero : agent.Velocity;

    private void SetAgentDestination(Vector3 destination)
    {
        if (agent is not null)
        {
            agent.Destination = destination;
        }
    }

    private bool SampleNavMesh(Vector3 point, float maxDistance, out Vector3 found)
    {
        var sampled = NavigationWorld.For(World).SamplePosition(point, out var hit, maxDistance, NavMesh.AllAreas);
        // The position is passed on even when sampling failed, so callers must test the result
        // before using it.
        found = hit.Position;
        return sampled;
    }

    private void ColorLabels(Color color)
    {
        if (unitCounter.Exists() && unitCounter.back is not null)
        {
            unitCounter.back.Color = color;
        }

        // The pattern matches only when the manager knows the pointer and that pointer has a
        // weight label.
        if (PointerManager.Instance.Exists() && PointerManager.Instance.PointerOf(enemyPointer) is { weightTxt: { } text })
        {
            text.Color = color;
        }
    }

    private void HideZoneAndCounter()
    {
        SetZoneAndCounterShown(false);
    }

    /// <summary>Shows the player crowd's zone and counter, as the match start does.</summary>
    internal void ShowZoneAndCounter() => SetZoneAndCounterShown(true);

    private void SetZoneAndCounterShown(bool shown)
    {
        SetZoneShown(shown);
        if (unitCounter.Exists())
        {
            unitCounter.SceneObject.SetActive(shown);
        }
    }

    private void BindRadiusSlider()
    {
        if (slider is null)
        {
            return;
        }

        slider.OnValueChanged.Add(value => targetRadius = value);
        if (radiusTxt is not null)
        {
            // The handler above runs on changes, so the starting value has to be written here;
            // once the match runs, ShowSliderValue refreshes it each frame.
            radiusTxt.Value = SliderText(slider.Value);
        }
    }

    private void ShowPlayerName()
    {
        if (playersNameTxt.Exists() && playersNameTxt.text is not null)
        {
            playersNameTxt.text.Value = crowdName ?? "";
        }
    }

    private void SetUpZoneMaterial()
    {
        if (attackZone is null)
        {
            return;
        }

        // The argument includes inactive objects. It is needed because SetUpPlayer has already
        // hidden the player's zone when Start gets here.
        attackZoneRenderer = attackZone.SceneObject.GetComponentInChildren<Renderer>(true);
        if (attackZoneRenderer?.SharedMaterial is { } shared)
        {
            // The crowd colours its own copy; writing to the shared material would tint every zone
            // that uses it.
            attackZoneMat = new Material(shared);
            attackZoneRenderer.Material = attackZoneMat;
        }
    }

    private float ZoneScaleX() => attackZone is null ? 0f : attackZone.LocalScale.X;

    private void SetZoneScale(float radius)
    {
        if (attackZone is not null)
        {
            // Only X and Z follow the radius; a height of 1 keeps the zone from growing upward.
            attackZone.LocalScale = new Vector3(radius, 1f, radius);
        }
    }

    private void SetZoneShown(bool shown) => attackZone?.SceneObject.SetActive(shown);

    private void SetTriggerScale(float scale)
    {
        if (attackTrigger is not null)
        {
            // Unlike the zone, the trigger grows on all three axes.
            attackTrigger.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    private void SetZoneColour(Color color)
    {
        if (attackZoneMat is not null)
        {
            attackZoneMat.Color = color;
        }
    }

    /// <summary>Each channel moves toward <paramref name="target"/> by <paramref name="fraction"/> of the way.</summary>
    private void FadeZoneColour(Color target, float fraction)
    {
        if (attackZoneMat is null)
        {
            return;
        }

        // The step shrinks as the colour nears its target: a green channel at 0 fading to 1 by 0.2
        // goes to 0.2, then 0.36. Alpha fades along with the rest.
        var c = attackZoneMat.Color;
        attackZoneMat.Color = new Color(
            c.R + ((target.R - c.R) * fraction),
            c.G + ((target.G - c.G) * fraction),
            c.B + ((target.B - c.B) * fraction),
            c.A + ((target.A - c.A) * fraction));
    }

    private void ShowCounterWeight()
    {
        if (unitCounter.Exists() && unitCounter.weightTxt is not null)
        {
            unitCounter.weightTxt.Value = WeightText();
        }
    }

    private void ShowPointerWeight()
    {
        if (PointerManager.Instance.Exists() && PointerManager.Instance.PointerOf(enemyPointer) is { weightTxt: { } text })
        {
            text.Value = WeightText();
        }
    }

    private bool PointerShown() => PointerManager.Instance.Exists() && PointerManager.Instance.PointerOf(enemyPointer) is { _isShown: true };

    private void ShowSliderValue()
    {
        if (slider is not null && radiusTxt is not null)
        {
            radiusTxt.Value = SliderText(slider.Value);
        }
    }

    private void EaseCameraSize(GameController controller, float dt)
    {
        if (controller.cameraScaler is not { } scaler)
        {
            return;
        }

        var size = scaler.InitialSize;
        // Eases at a rate of 1 per second toward zone scale times cameraProportion. Scale 20 and
        // proportion 0.5 aim at 10, so a size of 6 becomes 6.08 after a frame of 0.02 seconds.
        scaler.InitialSize = size + (((ZoneScaleX() * controller.cameraProportion) - size) * Clamp01(dt));
    }

    private bool SecondaryButtonDown() => World.Input.GetMouseButtonDown(1);

    private void DrawGuideLine(GameController controller)
    {
        if (line is null)
        {
            return;
        }

        // Without a vectorInverter the world's own right direction is used.
        var right = controller.vectorInverter is { } frame ? frame.TransformVector(Rotations.Right) : Rotations.Right;
        var start = Transform.Position + (right * attackRadius);
        line.PositionCount = 2;
        line.SetPosition(0, start);
        // The line begins at the zone's edge and extends by moveSpeed, the distance a stick vector
        // of length 1 covers in one second.
        line.SetPosition(1, start + (right * moveSpeed));
    }

    private static bool CameraPosition(out Vector3 position)
    {
        var camera = CameraController.instance.Exists() ? CameraController.instance.mainCamera : null;
        position = camera.Exists() ? camera.Transform.Position : default;
        // False means there is no camera and position is only a default, which is why the facing
        // methods return early on it.
        return camera.Exists();
    }

    private static bool WorldToScreen(Vector3 point, out Vector3 screen)
    {
        var camera = CameraController.instance.Exists() ? CameraController.instance.mainCamera : null;
        screen = camera.Exists() ? camera.WorldToScreenPoint(point) : default;
        return camera.Exists();
    }

    private static void SetBlend(Unit unit, float value, float damping, float dt) => unit.animator?.SetFloat(FigurePose.BlendId, value, damping, dt);

    private static void SetShooting(Unit unit, bool value) => unit.animator?.SetBool(FigurePose.ShootingId, value);

    /// <summary>
    /// A unit without an animator counts as not in the state; SetWinTrigger then has nothing to
    /// set, so the repeated call has no effect.
    /// </summary>
    private static bool InWinState(Unit unit) => unit.animator is { } animator && animator.IsInState(0, FigurePose.Win);

    private static void SetWinTrigger(Unit unit) => unit.animator?.SetTrigger(FigurePose.Win);
}
