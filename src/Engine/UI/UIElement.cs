using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A rectangle of the screen-space overlay. The object's world position (x, y) is the rectangle's pivot in screen
/// pixels (origin bottom-left, y up); <see cref="Size"/> is in the object's local units, so scale and turn apply.
/// </summary>
public class UIElement : Behaviour
{
    /// <summary>Width and height in local units (pixels under an unscaled canvas).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Where the position sits inside the rectangle: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle's bottom-left corner in local units, relative to the pivot.</summary>
    public Vector2 LocalMin => -Pivot * Size;

    /// <summary>The rectangle's top-right corner in local units, relative to the pivot.</summary>
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    /// <summary>A point of the rectangle's local frame (relative to the pivot) in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var p = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var min = LocalMin;
        var max = LocalMax;
        corners[0] = LocalToScreen(min);
        corners[1] = LocalToScreen(new Vector2(min.X, max.Y));
        corners[2] = LocalToScreen(max);
        corners[3] = LocalToScreen(new Vector2(max.X, min.Y));
    }

    /// <summary>True when the screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        // A collapsed element (scale 0 on a screen axis) covers nothing.
        var scale = Transform.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        var min = LocalMin;
        var max = LocalMax;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>How far across the rectangle (0 left edge, 1 right edge, clamped) a screen point lies; for horizontal controls.</summary>
    public float HorizontalFraction(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        var width = Size.X;
        if (!(width > 0f) || Transform.LossyScale.X == 0f)
        {
            return 0f;
        }

        return Math.Clamp((local.X - LocalMin.X) / width, 0f, 1f);
    }
}
