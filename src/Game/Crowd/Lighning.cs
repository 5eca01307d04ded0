using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Routines;

namespace CrowdBattle.Game.Crowd;

/// <summary>A lightning strike: its ground marker, then the bolt and the weight cut, then nothing, each <see cref="delay"/> apart.</summary>
public sealed class Lighning : Strike
{
    /// <summary>The ground marker; its particles live as long as the warning before the bolt.</summary>
    public ParticleSystem? circle;

    public SceneObject? lightningFx;

    /// <summary>Seconds from the marker to the bolt, and again from the bolt to the end.</summary>
    public float delay;

    private readonly WaitForSeconds _wait = new(0f);

    protected override void Start()
    {
        if (circle is not null)
        {
            circle.StartLifetime = delay;
        }
    }

    /// <summary>The scheduler's message: moves to the strike point (its normal is not needed) and strikes there.</summary>
    public void Positioning(NavMeshHit hit)
    {
        Transform.Position = hit.Position;
        StartPooledRoutine(MakeLightning());
    }

    public IEnumerator MakeLightning()
    {
        SetActive(circle, true);
        _wait.Seconds = delay;
        yield return _wait;
        if (lightningFx.Exists())
        {
            lightningFx.SetActive(true);
        }

        CastExplosive();
        _wait.Seconds = delay;
        yield return _wait;
        SetActive(circle, false);
        if (lightningFx.Exists())
        {
            lightningFx.SetActive(false);
        }

        SceneObject.SetActive(false);
    }

    /// <summary>The weight cut around the lightning's own position.</summary>
    public void CastExplosive() => CastAt(Transform.Position);

    private static void SetActive(ParticleSystem? system, bool active)
    {
        if (system.Exists())
        {
            system.SceneObject.SetActive(active);
        }
    }
}
