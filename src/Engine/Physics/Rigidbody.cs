using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Marks its object as a moving body: the solid colliders on the same object report contacts. When one starts to
/// touch another solid collider, both objects' behaviours get their contact call in the frame's contact step, once per
/// touch. Bodies are moved by code; the engine applies no forces.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal PhysicsWorld? Registry;
    internal bool Registered;

    // Its place among the physics world's bodies while registered.
    internal int BodyIndex = -1;

    protected override void OnEnable() => PhysicsWorld.For(World).Add(this);

    protected override void OnDisable() => Registry?.Remove(this);
}
