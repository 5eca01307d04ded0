using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A fading panel: its alpha multiplies every element under it (nested groups multiply); it can also make the
/// elements under it non-interactable or transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [DesignerData]
    private float _alpha = 1f;

    /// <summary>Opacity of the whole panel, 0 to 1. At 0 the elements under it do not catch the pointer.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, controls under the panel (buttons, sliders) ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through the elements under the panel.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The combined effect of every enabled group on the object and its ancestors.</summary>
    public static void Resolve(Transform from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.AllComponents;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    alpha *= g._alpha;
                    interactable &= g.Interactable;
                    blocksRaycasts &= g.BlocksRaycasts;
                }
            }
        }
    }
}
