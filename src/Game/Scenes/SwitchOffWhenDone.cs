using Engine.Animation;
using Engine.Core;

namespace CrowdBattle.Game.Scenes;

/// <summary>An effect that switches its own object off once its particle system has played out.</summary>
public sealed class SwitchOffWhenDone : Behaviour
{
    public ParticleSystem? effect;

    protected override void LateUpdate()
    {
        if (effect is not null && !effect.IsPlaying)
        {
            SceneObject.SetActive(false);
        }
    }
}
