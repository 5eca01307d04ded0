namespace Engine.Animation;

/// <summary>Critically damped smoothing toward a moving target.</summary>
public static class Smoothing
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> as a critically damped spring that takes
    /// about <paramref name="smoothTime"/> seconds to get there, without overshooting it. <paramref name="velocity"/>
    /// carries the motion from call to call. A smooth time of 0 or less jumps to the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (smoothTime <= 0f || float.IsNaN(smoothTime))
        {
            velocity = 0f;
            return target;
        }

        if (deltaTime <= 0f)
        {
            return current;
        }

        // Closed-form step of the spring (a Padé approximation of e^-x), stable for any frame time.
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var result = target + ((change + temp) * decay);

        // Never pass the target: stop on it instead.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
