using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;
using Color = CrowdBattle.Engine.Core.Color;

namespace CrowdBattle.Desktop;

/// <summary>A small armed figure made of primitive parts, each turning about its joint; for the showcase and the benchmark.</summary>
internal static class Figure
{
    /// <summary>Parts of a built figure, for a pose to move.</summary>
    public sealed record Parts(SceneObject Root, Transform Model, Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg, Transform Gun);

    public static Parts Build(World world, string name, Vector3 position, Material skin, Material gun)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = position;
        var model = world.CreateObject("Model", root.Transform).Transform;
        var body = Joint(world, "Body", model, new Vector3(0f, 0.75f, 0f));
        Mesh(world, body, MeshKind.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.32f, 0.3f), skin);
        var head = Joint(world, "Head", body, new Vector3(0f, 0.7f, 0f));
        Mesh(world, head, MeshKind.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.34f), skin);
        var leftArm = Joint(world, "LeftArm", body, new Vector3(-0.3f, 0.55f, 0f));
        Mesh(world, leftArm, MeshKind.Box, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.45f, 0.12f), skin);
        var rightArm = Joint(world, "RightArm", body, new Vector3(0.3f, 0.55f, 0f));
        Mesh(world, rightArm, MeshKind.Box, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.45f, 0.12f), skin);
        var gunJoint = Joint(world, "Gun", rightArm, new Vector3(0f, -0.42f, 0.1f));
        Mesh(world, gunJoint, MeshKind.Box, new Vector3(0f, 0f, 0.15f), new Vector3(0.08f, 0.1f, 0.45f), gun);
        var leftLeg = Joint(world, "LeftLeg", model, new Vector3(-0.12f, 0.75f, 0f));
        Mesh(world, leftLeg, MeshKind.Box, new Vector3(0f, -0.37f, 0f), new Vector3(0.15f, 0.75f, 0.16f), skin);
        var rightLeg = Joint(world, "RightLeg", model, new Vector3(0.12f, 0.75f, 0f));
        Mesh(world, rightLeg, MeshKind.Box, new Vector3(0f, -0.37f, 0f), new Vector3(0.15f, 0.75f, 0.16f), skin);
        return new Parts(root, model, body, head, leftArm, rightArm, leftLeg, rightLeg, gunJoint);
    }

    public static Material Material(string name, Color colour) => new(Shader.Find(Shader.Standard)!, name) { Color = colour };

    private static Transform Joint(World world, string name, Transform parent, Vector3 at)
    {
        var t = world.CreateObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    private static void Mesh(World world, Transform joint, MeshKind kind, Vector3 at, Vector3 scale, Material material)
    {
        var o = world.CreateObject(kind.ToString(), joint);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.SharedMaterial = material;
    }
}
