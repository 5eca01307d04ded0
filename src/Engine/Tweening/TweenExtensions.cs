using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Starts tweens from the objects they drive, on their world's tween engine.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the transform's world position to <paramref name="to"/> in <paramref name="duration"/> seconds.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        TweenEngine.Of(transform.SceneObject.World).Move(transform, to, duration);

    /// <summary>Fades the panel's alpha to <paramref name="to"/> in <paramref name="duration"/> seconds.</summary>
    public static Tween TweenFade(this CanvasGroup group, float to, float duration) =>
        TweenEngine.Of(group.World).Fade(group, to, duration);

    /// <summary>Fades the colour alpha of an image or label to <paramref name="to"/> in <paramref name="duration"/> seconds.</summary>
    public static Tween TweenFade(this Graphic graphic, float to, float duration) =>
        TweenEngine.Of(graphic.World).Fade(graphic, to, duration);

    /// <summary>Tweens the camera's orthographic size to <paramref name="to"/> in <paramref name="duration"/> seconds.</summary>
    public static Tween TweenOrthographicSize(this Camera camera, float to, float duration) =>
        TweenEngine.Of(camera.World).OrthographicSize(camera, to, duration);
}
