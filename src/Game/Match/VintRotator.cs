using Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>A decoration that spins its object about the world's vertical axis.</summary>
public sealed class VintRotator : Behaviour
{
    /// <summary>Turn rate in degrees per second; positive turns the way a positive yaw does.</summary>
    public float speed;

    protected override void Update()
    {
        var turn = Rotations.Euler(0f, speed * World.Time.DeltaTime, 0f);
        // The turn goes on the world side, so the vertical stays the world's whatever the object's tilt.
        Transform.Rotation = System.Numerics.Quaternion.Normalize(turn * Transform.Rotation);
    }
}
