using Engine.Animation;
using Engine.Core;

namespace Engine.Bench;

/// <summary>Drives a figure's animator as a crowd's late pass does: damped "Blend", "shooting" in bouts.</summary>
public sealed class FigureDriver : Behaviour
{
    public Animator? animator;
    public float offset;

    protected override void LateUpdate()
    {
        var t = World.Time.TimeSinceStart + offset;
        animator!.SetFloat("Blend", MathF.Sin(t) > 0f ? 1f : 0f, 0.05f, World.Time.DeltaTime);
        animator.SetBool("shooting", MathF.Cos(t * 0.7f) > 0.3f);
    }
}
