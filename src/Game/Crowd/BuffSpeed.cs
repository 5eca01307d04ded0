using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Engine.UI;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// A speed pad: the crowd that reaches it runs at the pad's multiplier for a while, and the pad, spent meanwhile,
/// arms itself again some time after the pick-up.
/// </summary>
public sealed class BuffSpeed : Behaviour
{
    public BuffType buffType;

    /// <summary>The multiplier itself (not a percentage) that a speed-up pad gives.</summary>
    public float speedIncresasePercent;

    /// <summary>The multiplier itself (not a percentage) that a slow-down pad gives.</summary>
    public float speedDecresasePercent;

    /// <summary>The crowd that picked the pad up last; set by its contact test just before "Buff" starts.</summary>
    public Crowd? crowd;

    /// <summary>Seconds the effect lasts on the crowd.</summary>
    public float duration;

    /// <summary>Seconds from the pick-up until the pad is armed again.</summary>
    public float restoreTime;

    /// <summary>The pad's visible effect, hidden while the pad is spent.</summary>
    public SceneObject? fx;

    /// <summary>The pad's trigger on layer "buffs", off while the pad is spent.</summary>
    public Collider? collider;

    /// <summary>The pick-up effect, moved to the crowd and played from its start at every pick-up.</summary>
    public SceneObject? activationFx;

    /// <summary>The reload ring, shown and filling while the pad is spent.</summary>
    public Image? reloadIndicator;

    public bool restore;

    /// <summary>The pad drives the bar of its crowd's counter.</summary>
    public bool dur;

    /// <summary>Seconds since the pick-up, for the ring.</summary>
    public float t;

    /// <summary>Seconds since the pick-up, for the bar.</summary>
    public float f;

    /// <summary>The pick-up: the pad goes spent, the crowd gets the multiplier for <see cref="duration"/> seconds.</summary>
    public IEnumerator Buff()
    {
        StartRoutine(Restore());
        if (activationFx is not null && crowd is not null)
        {
            activationFx.Transform.Position = crowd.Transform.Position;
            // Off and on again, so the effect plays from its beginning.
            if (activationFx.ActiveSelf)
            {
                activationFx.SetActive(false);
            }

            activationFx.SetActive(true);
        }

        if (crowd is not null)
        {
            crowd.speedMult = buffType == BuffType.Buff ? speedIncresasePercent : speedDecresasePercent;
            // Only the latest pad drains the bar, also when it is this very pad picked up again.
            if (crowd.activeBuff.Exists())
            {
                crowd.activeBuff.dur = false;
            }

            crowd.activeBuff = this;
        }

        yield return new WaitForSeconds(duration);
        if (crowd is not null)
        {
            crowd.speedMult = 1f;
        }
    }

    /// <summary>The pad's spent time: effect hidden, trigger off, ring filling, until it is armed again.</summary>
    public IEnumerator Restore()
    {
        fx?.SetActive(false);
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (reloadIndicator is not null)
        {
            reloadIndicator.SceneObject.SetActive(true);
            reloadIndicator.FillAmount = 0f;
        }

        restore = true;
        dur = true;
        t = 0f;
        f = 0f;
        SetIndicator(true);
        yield return new WaitForSeconds(duration);
        SetIndicator(false);
        // Not longer than the effect: armed again in the next frame.
        yield return new WaitForSeconds(restoreTime - duration);
        restore = false;
        reloadIndicator?.SceneObject.SetActive(false);
        SetIndicator(false);
        fx?.SetActive(true);
        if (collider is not null)
        {
            collider.Enabled = true;
        }
    }

    protected override void Update()
    {
        TurnRingToCamera();
        var dt = World.Time.DeltaTime;
        if (restore)
        {
            if (t < restoreTime)
            {
                t += dt;
            }

            if (reloadIndicator is not null)
            {
                reloadIndicator.FillAmount = Clamp01(t / restoreTime);
            }
        }

        if (!dur)
        {
            return;
        }

        if (!crowd.Exists())
        {
            dur = false;
            return;
        }

        if (f < duration)
        {
            f += dt;
        }
        else
        {
            SetIndicator(false);
            dur = false;
        }

        if (crowd.unitCounter.Exists() && crowd.unitCounter.buffBar is { } bar)
        {
            bar.FillAmount = 1f - Clamp01(f / duration);
        }
    }

    private void TurnRingToCamera()
    {
        if (reloadIndicator is null)
        {
            return;
        }

        var camera = CameraController.instance.Exists() ? CameraController.instance.mainCamera : null;
        if (camera.Exists())
        {
            var ring = reloadIndicator.Transform;
            ring.Rotation = Rotations.LookRotation(camera.Transform.Position - ring.Position, Rotations.Up);
        }
    }

    /// <summary>Shows or hides the speed-pad indicator on the crowd's counter; a crowd that is gone is passed over.</summary>
    private void SetIndicator(bool shown)
    {
        if (crowd.Exists() && crowd.unitCounter.Exists() && crowd.unitCounter.buffIndicator is { } indicator)
        {
            indicator.SetActive(shown);
        }
    }

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
