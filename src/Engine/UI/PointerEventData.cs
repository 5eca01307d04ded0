using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The pointer event being delivered. One instance is reused for every event: read it inside the handler, do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's screen position in pixels (origin bottom-left) at this event.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold from its press position.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object whose graphic was hit when the pointer went down (null over empty screen).</summary>
    public SceneObject? PressedObject { get; internal set; }
}
