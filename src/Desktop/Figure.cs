/*
 * Builds a humanoid out of boxes, a capsule and a sphere, then hands back its joints so that it
 * can be animated. Build comes first and returns a Parts record, which Animate and Smoke take to
 * find the root and the gun. Joint makes unscaled pivots, and Mesh hangs a scaled shape under one,
 * so turning a pivot swings its shape and whatever hangs further down. Nothing is kept here
 * between calls: the objects belong to the world passed in.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Crowd;
using Color = Engine.Core.Color;

namespace CrowdBattle.Desktop;

/// <summary>A small armed figure made of primitive parts, each turning about its joint; for the showcase and the benchmark.</summary>
internal static class Figure
{
    /// <summary>Parts of a built figure, for a pose to move.</summary>
    public sealed record Parts(SceneObject Root, Transform Model, Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg, Transform Gun);

    public static Parts Build(World world, string name, Vector3 position, Material skin, Material gun)
    {
        var root = world.CreateObject(name);
        // The root sits at the feet: legs hang from 0.75, centred 0.37 lower and 0.75 long, so
        // they end 0.005 above it. The head's top is at 0.75 + 0.7 + 0.34 = 1.79.
        root.Transform.Position = position;
        var model = world.CreateObject("Model", root.Transform).Transform;
        var body = Joint(world, "Body", model, new Vector3(0f, 0.75f, 0f));
        // The capsule mesh is 2 high, so a scale of 0.32 gives a torso 0.64 high.
        Mesh(world, body, MeshKind.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.32f, 0.3f), skin);
        var head = Joint(world, "Head", body, new Vector3(0f, 0.7f, 0f));
        Mesh(world, head, MeshKind.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.34f), skin);
        var leftArm = Joint(world, "LeftArm", body, new Vector3(-0.3f, 0.55f, 0f));
        Mesh(world, leftArm, MeshKind.Box, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.45f, 0.12f), skin);
        var rightArm = Joint(world, "RightArm", body, new Vector3(0.3f, 0.55f, 0f));
        Mesh(world, rightArm, MeshKind.Box, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.45f, 0.12f), skin);
        // The gun's barrel (its own +z) runs along the arm, so it points ahead when the arm comes up to aim.
        var gunJoint = Joint(world, "Gun", rightArm, new Vector3(0f, -0.4f, 0.06f));
        gunJoint.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Mesh(world, gunJoint, MeshKind.Box, new Vector3(0f, 0f, 0.12f), new Vector3(0.08f, 0.1f, 0.45f), gun);
        // Legs hang from the model, not the body, so leaning or twisting the body leaves them in
        // place.
        var leftLeg = Joint(world, "LeftLeg", model, new Vector3(-0.12f, 0.75f, 0f));
        Mesh(world, leftLeg, MeshKind.Box, new Vector3(0f, -0.37f, 0f), new Vector3(0.15f, 0.75f, 0.16f), skin);
        var rightLeg = Joint(world, "RightLeg", model, new Vector3(0.12f, 0.75f, 0f));
        Mesh(world, rightLeg, MeshKind.Box, new Vector3(0f, -0.37f, 0f), new Vector3(0.15f, 0.75f, 0.16f), skin);
        return new Parts(root, model, body, head, leftArm, rightArm, leftLeg, rightLeg, gunJoint);
    }

    /// <summary>Gives a built figure an animator on <paramref name="controller"/> and a pose that follows it; returns the animator to drive.</summary>
    public static Animator Animate(Parts parts, AnimatorController controller)
    {
        // Call this once per figure, since each call adds an Animator and a FigurePose to the
        // root.
        var animator = parts.Root.AddComponent<Animator>();
        animator.Controller = controller;
        var pose = parts.Root.AddComponent<FigurePose>();
        pose.Animator = animator;
        pose.Model = parts.Model;
        pose.Body = parts.Body;
        pose.Head = parts.Head;
        pose.LeftArm = parts.LeftArm;
        pose.RightArm = parts.RightArm;
        pose.LeftLeg = parts.LeftLeg;
        pose.RightLeg = parts.RightLeg;
        pose.Gun = parts.Gun;
        return animator;
    }

    /// <summary>A puff of smoke at the gun's muzzle, a few particles at a time.</summary>
    public static ParticleSystem Smoke(World world, Parts parts, Material material)
    {
        var o = world.CreateObject("Smoke", parts.Gun);
        // The gun's box reaches 0.12 + 0.225 = 0.345 along z, so smoke starts about 0.1 beyond its
        // end, level with its top.
        o.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.45f);
        var system = o.AddComponent<ParticleSystem>();
        system.Looping = true;
        system.Duration = 1f;
        system.StartLifetime = 0.6f;
        system.StartSpeed = 1.2f;
        system.StartSize = 0.22f;
        system.EndSizeMultiplier = 2.5f;
        system.StartColor = new Color(0.9f, 0.9f, 0.9f, 0.7f);
        system.GravityModifier = -0.1f;
        system.ShapeAngle = 20f;
        system.RateOverTime = 8f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        // At 8 particles a second living 0.6 s, about 5 are alive at once, well under this cap.
        system.MaxParticles = 16;
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        return system;
    }

    /// <summary>
    /// Makes a new material on every call; figures meant to share one should be given the same
    /// instance.
    /// </summary>
    public static Material Material(World world, string name, Color colour) => new(world.Shaders.Find(Shader.Standard)!, name) { Color = colour };

    private static Transform Joint(World world, string name, Transform parent, Vector3 at)
    {
        var t = world.CreateObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    /// <summary>
    /// The scale goes on a child object rather than the joint, because the joint's other children,
    /// such as the gun under the right arm, would inherit it and be stretched.
    /// </summary>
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
