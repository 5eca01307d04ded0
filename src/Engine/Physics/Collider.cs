using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Base of the collider shapes. The shape is given in local space (centre and size) and follows the object's world
/// position, rotation and overall scale. The object's layer decides which queries see it; a switched-off collider or
/// one on an inactive object is seen by none.
/// </summary>
public abstract class Collider : Behaviour
{
    [DesignerData]
    private Vector3 _center;

    // Bookkeeping of the physics world; a copy starts unregistered.
    internal PhysicsWorld? Registry;
    internal int Index = -1;
    internal int Rank = -1;
    internal int Id;
    internal bool MovedQueued;
    internal WorldShape Shape;
    internal Bounds CachedBounds;
    internal int CachedLayer;
    internal GridCell? HomeCell;
    internal long HomeKey;
    internal int HomeSlot;
    internal bool InLarge;

    /// <summary>
    /// A trigger is seen by overlap queries and ray casts like any collider but never reports contacts: only solid
    /// colliders touch.
    /// </summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space axis-aligned box around the shape, from the object's current pose.</summary>
    public Bounds Bounds => ComputeShape().Bounds;

    internal bool IsRegistered => Index >= 0;

    /// <summary>
    /// Casts the ray against this collider alone (other colliders cannot stop it). A ray that starts inside the shape,
    /// or a collider that is switched off or on an inactive object, gives no hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var shape = ComputeShape();
        if (!ShapeMath.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            return false;
        }

        hit = new RaycastHit { Point = ray.GetPoint(distance), Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    /// <summary>The shape in world space, from the object's current pose.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Tells the physics world that the shape must be read again (a size or centre changed).</summary>
    protected void ShapeChanged() => Registry?.Queue(this);

    protected sealed override void OnEnable() => PhysicsWorld.For(World).Add(this);

    protected sealed override void OnDisable() => Registry?.Remove(this);

    /// <summary>The largest absolute component: how a round shape scales under an uneven scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
