using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Crowd;

namespace CrowdBattle.Game.Scenes;

// What the speed pads do: their multipliers and times, their glow, the pick-up burst and the reload ring.
public static partial class ArenaScene
{
    /// <summary>The speed factor a speed-up pad gives.</summary>
    public const float PadSpeedUp = 1.6f;

    /// <summary>The speed factor a slow-down pad gives.</summary>
    public const float PadSlowDown = 0.55f;

    /// <summary>Seconds a pad's effect lasts on the crowd.</summary>
    public const float PadDuration = 4f;

    /// <summary>Seconds from a pick-up until the pad is armed again.</summary>
    public const float PadRestoreTime = 8f;

    private const float ReloadRingSize = 2.6f;

    private static void BuildPads(ArenaObjects arena)
    {
        if (arena.Controller.level is not { } level)
        {
            return;
        }

        if (level.buffSpeed is { } up)
        {
            EquipPad(arena, up, BuffType.Buff, new Color(0.35f, 1f, 0.45f, 0.95f));
        }

        if (level.debuffSpeed is { } down)
        {
            EquipPad(arena, down, BuffType.Debuff, new Color(1f, 0.4f, 0.3f, 0.95f));
        }
    }

    private static void EquipPad(ArenaObjects arena, SceneObject template, BuffType type, Color color)
    {
        var world = arena.World;
        var pad = template.AddComponent<BuffSpeed>();
        pad.buffType = type;
        pad.speedIncresasePercent = PadSpeedUp;
        pad.speedDecresasePercent = PadSlowDown;
        pad.duration = PadDuration;
        pad.restoreTime = PadRestoreTime;
        pad.collider = template.GetComponent<Collider>();
        pad.fx = PadGlow(world, template, color);
        pad.activationFx = PickUpBurst(world, template, color);
        pad.reloadIndicator = ReloadRing(world, template, color);
    }

    /// <summary>A bright rim and sparks rising from the pad while it is armed.</summary>
    private static SceneObject PadGlow(World world, SceneObject pad, Color color)
    {
        var glow = world.CreateTemplate("Glow", pad);
        var rim = world.CreateTemplate("Rim", glow);
        rim.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        rim.Transform.LocalScale = new Vector3(4.4f, 1f, 4.4f);
        var renderer = rim.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Ring;
        renderer.SharedMaterial = MakeMaterial(world, "Pad rim", color, Shader.Transparent);

        var sparks = AddParticles(glow);
        sparks.Looping = true;
        sparks.Duration = 1f;
        sparks.RateOverTime = 10f;
        sparks.StartLifetime = 0.9f;
        sparks.StartSpeed = 2.2f;
        sparks.StartSize = 0.35f;
        sparks.StartColor = color;
        sparks.Shape = ParticleShape.Circle;
        sparks.ShapeRadius = 1.6f;
        sparks.MaxParticles = 12;
        return glow;
    }

    /// <summary>A burst where the crowd stood when it took the pad; switched off again once it has played.</summary>
    private static SceneObject PickUpBurst(World world, SceneObject pad, Color color)
    {
        var obj = world.CreateTemplate("Pick-up burst", pad);
        var system = AddParticles(obj);
        system.Duration = 0.7f;
        system.StartLifetime = 0.6f;
        system.StartSpeed = 7f;
        system.StartSize = 0.6f;
        system.StartColor = color;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 1f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.MaxParticles = 40;
        system.AddBurst(new ParticleBurst(0f, 32, 40));
        HideUntilShown(obj, system);
        return obj;
    }

    /// <summary>The reload ring above the pad: an image whose fill a ring mesh shows, turned to the camera by the pad.</summary>
    private static Image ReloadRing(World world, SceneObject pad, Color color)
    {
        var obj = world.CreateTemplate("Reload ring", pad);
        obj.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var image = obj.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        image.RaycastTarget = false;

        var backdrop = world.CreateTemplate("Backdrop", obj);
        // The ring mesh faces up; turned a quarter about x it faces along the image's forward axis.
        backdrop.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        backdrop.Transform.LocalScale = new Vector3(ReloadRingSize, 1f, ReloadRingSize);
        var back = backdrop.AddComponent<MeshRenderer>();
        back.Mesh = MeshKind.Ring;
        back.SharedMaterial = MakeMaterial(world, "Reload ring back", new Color(0f, 0f, 0f, 0.35f), Shader.Transparent);

        var fill = world.CreateTemplate("Fill", obj);
        fill.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        fill.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        var renderer = fill.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Ring;
        renderer.SharedMaterial = MakeMaterial(world, "Reload ring fill", color, Shader.Transparent);
        var view = obj.AddComponent<FillRingView>();
        view.image = image;
        view.ring = fill.Transform;
        view.size = ReloadRingSize;
        obj.SetActive(false);
        return image;
    }
}
