namespace Engine.Core;

/// <summary>An engine service stepped by the world at fixed points of the frame (physics contacts, tweens, ...).</summary>
public abstract class WorldSystem
{
    /// <summary>After time, input and pending starts, before the per-frame calls (pointer events are routed here).</summary>
    protected internal virtual void FrameStart()
    {
    }

    /// <summary>The frame's contact step, after the per-frame calls.</summary>
    protected internal virtual void ContactStep()
    {
    }

    /// <summary>After routines and delayed calls, before the late pass (tweens run here).</summary>
    protected internal virtual void TimedStep()
    {
    }

    /// <summary>After the late pass and deferred destruction: the frame's state is final.</summary>
    protected internal virtual void EndOfFrame()
    {
    }

    /// <summary>Every object of the old scene is gone; the new scene's builder runs next.</summary>
    protected internal virtual void SceneUnloaded()
    {
    }
}
