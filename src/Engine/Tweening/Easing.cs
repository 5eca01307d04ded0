/*
 * Turns a tween's linear progress into eased progress with stateless formulas; Tween.Advance
 * passes elapsed time over duration.
 */
namespace Engine.Tweening;

/// <summary>Ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for every curve).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.OutBack:
                // u runs from -1 to 0; at t = 0.5 the result is 1 + 0.25 * 0.35079, about 1.088,
                // already past the end.
                var u = t - 1f;
                return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
            default:
                return t;
        }
    }
}
