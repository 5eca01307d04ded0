using System.Numerics;
using Engine.Core;

namespace Engine.Bench;

/// <summary>A little per-frame work: moves its transform and turns back at the edge of the arena.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 velocity;
    public float halfSize = 50f;

    protected override void Update()
    {
        var t = Transform;
        var p = t.Position + (velocity * World.Time.DeltaTime);
        if (MathF.Abs(p.X) > halfSize)
        {
            velocity.X = -velocity.X;
        }

        if (MathF.Abs(p.Z) > halfSize)
        {
            velocity.Z = -velocity.Z;
        }

        t.Position = p;
    }
}
