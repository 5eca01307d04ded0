using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

// What a player or enemy crowd carries besides its units: the zone ring, the counter, the agent.
public static partial class ArenaScene
{
    private static void AddCrowdPresentation(ArenaObjects arena, GameCrowd crowd, Func<string, SceneObject> child)
    {
        var world = arena.World;
        var zone = child("Attack zone");
        zone.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        zone.Transform.LocalScale = new Vector3(crowd.attackRadius, 1f, crowd.attackRadius);
        // The ring mesh is 1 across; doubled, the zone's scale is its radius.
        var ring = ChildOf(world, zone, "Ring");
        ring.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Ring;
        renderer.SharedMaterial = ZoneMaterial(arena.World);
        crowd.attackZone = zone.Transform;
        crowd.unitCounter = MakeCounter(world, child);
        AddAgent(crowd);
    }

    private static Collider AddSphereTrigger(SceneObject obj)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        return sphere;
    }

    private static Material ZoneMaterial(World world) => ArenaAssets.For(world).Zone ??= MakeMaterial(world, "Attack zone", new Color(1f, 1f, 1f, 0.55f), Shader.Transparent);
}
