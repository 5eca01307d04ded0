using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space overlay: its elements are drawn in hierarchy order (parent before children,
/// children in order); canvases are drawn by ascending <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw order between canvases: higher is drawn later, on top; equal orders keep their enable order.</summary>
    public int SortOrder { get; set; }

    protected override void OnEnable() => UIEventSystem.Of(World).Register(this);

    protected override void OnDisable() => UIEventSystem.Of(World).Unregister(this);
}
