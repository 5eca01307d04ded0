using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Physics;

/// <summary>Base of the collider shapes; the object's layer decides which queries see it.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
