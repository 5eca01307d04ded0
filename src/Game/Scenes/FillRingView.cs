using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Shows the fill of an image that stands in the world (where the overlay does not draw it) as a ring that
/// grows from nothing to its full size.
/// </summary>
public sealed class FillRingView : Behaviour
{
    public Image? image;

    /// <summary>The ring mesh, a child of the image's object.</summary>
    public Transform? ring;

    /// <summary>The ring's diameter when the image is full.</summary>
    public float size = 1f;

    protected override void LateUpdate()
    {
        if (image is null || ring is null)
        {
            return;
        }

        var s = size * image.FillAmount;
        ring.LocalScale = new Vector3(s, 1f, s);
    }
}
