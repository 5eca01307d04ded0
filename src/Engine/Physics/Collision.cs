using Engine.Core;

namespace Engine.Physics;

/// <summary>What a contact call receives: the other collider and its object. The engine reuses it: keep the collider, not this.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
