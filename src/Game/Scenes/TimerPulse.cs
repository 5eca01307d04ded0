/*
 * Sets the label's scale and colour anew each frame from one switch, whether the animator is
 * enabled, so other code starts or stops the pulse through that flag alone.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace CrowdBattle.Game.Scenes;

/// <summary>The timer's last-seconds animation: while its animator is switched on, the label beats and turns red.</summary>
public sealed class TimerPulse : Behaviour
{
    public Animator? animator;
    public Text? label;
    public Color normalColor = Color.White;
    public Color alarmColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Beats per second.</summary>
    public float rate = 2f;

    private float _phase;

    protected override void Update()
    {
        if (!label.Exists())
        {
            return;
        }

        // A missing animator counts as switched off, so the label rests.
        if (animator.Exists() && animator.Enabled)
        {
            _phase += World.Time.DeltaTime * rate;
            // The absolute sine peaks once per whole unit of phase: the scale is 1 at phase 0,
            // 1.18 at 0.5 and 1 again at 1.
            var beat = 1f + (0.18f * MathF.Abs(MathF.Sin(_phase * MathF.PI)));
            label.Transform.LocalScale = new System.Numerics.Vector3(beat, beat, 1f);
            label.Color = alarmColor;
        }
        else
        {
            _phase = 0f;
            label.Transform.LocalScale = System.Numerics.Vector3.One;
            label.Color = normalColor;
        }
    }
}
