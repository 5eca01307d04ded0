using System.Numerics;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Tests.Fixtures;

/// <summary>Plays pointer gestures into a world, one frame per pointer sample, at a fixed frame time.</summary>
public static class PointerScript
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Press at <paramref name="from"/> (one frame), move in <paramref name="steps"/> equal frames to <paramref name="to"/>, release there (one frame).</summary>
    public static void PlayDrag(this World world, Vector2 from, Vector2 to, int steps = 5, float frameTime = FrameTime)
    {
        world.PressAt(from, frameTime);
        for (var i = 1; i <= steps; i++)
        {
            world.MoveTo(Vector2.Lerp(from, to, (float)i / steps), frameTime);
        }

        world.ReleaseAt(to, frameTime);
    }

    /// <summary>Press and release at one point, one frame each.</summary>
    public static void PlayClick(this World world, Vector2 at, float frameTime = FrameTime)
    {
        world.PressAt(at, frameTime);
        world.ReleaseAt(at, frameTime);
    }

    public static void PressAt(this World world, Vector2 at, float frameTime = FrameTime)
    {
        world.Input.SetPointer(at, true);
        world.Step(frameTime);
    }

    public static void MoveTo(this World world, Vector2 at, float frameTime = FrameTime)
    {
        world.Input.SetPointer(at, true);
        world.Step(frameTime);
    }

    public static void ReleaseAt(this World world, Vector2 at, float frameTime = FrameTime)
    {
        world.Input.SetPointer(at, false);
        world.Step(frameTime);
    }
}
