using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Scenes;

// The two strike schedulers, bombs and lightning, with their warning panels, markers and effects.
public static partial class ArenaScene
{
    /// <summary>Seconds from one bomb batch's end to the next batch.</summary>
    public const float BombPause = 22f;

    public const float BombStrikeDelay = 0.5f;

    public const int BombMinStrikes = 2;

    public const int BombPoolCapacity = 5;

    /// <summary>Bombs are drawn this far around the player crowd, so that most land in sight.</summary>
    public const float BombMaxRadius = 14f;

    public const float BombRadius = 5f;

    /// <summary>Seconds a bomb falls.</summary>
    public const float BombFallTime = 1.6f;

    public const float LightningPause = 30f;

    public const float LightningStrikeDelay = 0.7f;

    public const int LightningMinStrikes = 1;

    public const int LightningPoolCapacity = 4;

    public const float LightningMaxRadius = 16f;

    public const float LightningRadius = 4f;

    /// <summary>Seconds from a lightning's marker to its bolt, and from the bolt to its end.</summary>
    public const float LightningDelay = 1.2f;

    private const float BoltHeight = 45f;

    private static readonly Color BombColor = new(1f, 0.35f, 0.15f, 1f);
    private static readonly Color LightningColor = new(0.55f, 0.8f, 1f, 1f);

    /// <summary>
    /// The schedulers stand under the game screen, so that they set themselves up (and their cycles begin) when the
    /// match starts; at set-up each leaves the screen for the scene root.
    /// </summary>
    private static void BuildStrikes(ArenaObjects arena)
    {
        var world = arena.World;
        if (arena.Controller.gameScreen is not { } screen)
        {
            return;
        }

        var w = world.Screen.Width;
        var h = world.Screen.Height;
        var bombs = Scheduler(world, screen.Transform, "Bombs", BombTemplate(arena));
        bombs.pause = BombPause;
        bombs.strikeDelay = BombStrikeDelay;
        bombs.minStrikes = BombMinStrikes;
        bombs.poolCapacity = BombPoolCapacity;
        bombs.maxRadius = BombMaxRadius;
        WarningPanel(world, screen.Transform, bombs, "Bombs incoming", new Vector3((w / 2f) - 165f, h - 96f, 0f), BombColor);

        var lightning = Scheduler(world, screen.Transform, "Lightning", LightningTemplate(arena));
        lightning.pause = LightningPause;
        lightning.strikeDelay = LightningStrikeDelay;
        lightning.minStrikes = LightningMinStrikes;
        lightning.poolCapacity = LightningPoolCapacity;
        lightning.maxRadius = LightningMaxRadius;
        WarningPanel(world, screen.Transform, lightning, "Lightning storm", new Vector3((w / 2f) + 165f, h - 96f, 0f), LightningColor);
        arena.Strikes.Add(bombs);
        arena.Strikes.Add(lightning);
    }

    private static Bombardment Scheduler(World world, Transform parent, string name, SceneObject template)
    {
        var obj = world.CreateObject(name + " scheduler", parent);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var scheduler = obj.AddComponent<Bombardment>();
        scheduler.strikeTemplate = template;
        return scheduler;
    }

    /// <summary>A panel with a title and the countdown under it, transparent until its scheduler fades it in.</summary>
    private static void WarningPanel(World world, Transform parent, Bombardment scheduler, string title, Vector3 position, Color color)
    {
        var obj = world.CreateObject(title + " warning", parent);
        obj.Transform.Position = position;
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var back = obj.AddComponent<Image>();
        back.Size = new Vector2(300f, 96f);
        back.Pivot = new Vector2(0.5f, 1f);
        back.Sprite = Pill(world);
        back.Color = new Color(0.08f, 0.04f, 0.04f, 0.72f);
        back.RaycastTarget = false;
        var caption = Label(world, obj.Transform, "Title", position - new Vector3(0f, 8f, 0f), new Vector2(290f, 34f), new Vector2(0.5f, 1f), 28f, TextAlignment.MiddleCenter);
        caption.Value = title;
        caption.Color = color;
        var countdown = Label(world, obj.Transform, "Countdown", position - new Vector3(0f, 40f, 0f), new Vector2(290f, 52f), new Vector2(0.5f, 1f), 50f, TextAlignment.MiddleCenter);
        countdown.Value = MatchText.Float(Bombardment.WarningTime);
        scheduler.alert = group;
        scheduler.timeTxt = countdown;
    }

    /// <summary>A dark bomb with fins and a smoke trail, its ground marker and its explosion.</summary>
    private static SceneObject BombTemplate(ArenaObjects arena)
    {
        var world = arena.World;
        var root = world.CreateTemplate("Bomb", arena.Templates);
        var bomb = root.AddComponent<Bomb>();
        bomb.radius = BombRadius;
        bomb.time = BombFallTime;

        var metal = MakeMaterial(arena.World, "Bomb", new Color(0.14f, 0.14f, 0.16f));
        var body = world.CreateTemplate("Body", root);
        body.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.9f);
        AddMesh(body, MeshKind.Sphere, metal);
        Fin(world, root, new Vector3(1.4f, 0.14f, 0.6f), metal);
        Fin(world, root, new Vector3(0.14f, 1.4f, 0.6f), metal);

        var trail = world.CreateTemplate("Trail", root);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -1.2f);
        var smoke = AddParticles(trail);
        smoke.Looping = true;
        smoke.Duration = 1f;
        smoke.RateOverTime = 45f;
        smoke.StartLifetime = 0.6f;
        smoke.StartSpeed = 0.6f;
        smoke.StartSize = 0.9f;
        smoke.EndSizeMultiplier = 2f;
        smoke.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.7f);
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0.3f;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.MaxParticles = 40;

        bomb.circles = GroundMarker(world, root, "Marker", BombRadius, BombColor, BombFallTime, out bomb.circle).Transform;
        bomb.explosion = Explosion(world, root);
        return root;
    }

    private static void Fin(World world, SceneObject bomb, Vector3 size, Material metal)
    {
        var fin = world.CreateTemplate("Fin", bomb);
        fin.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        fin.Transform.LocalScale = size;
        AddMesh(fin, MeshKind.Box, metal);
    }

    /// <summary>
    /// A ring of the strike's radius on the ground and sparks drawn in from its edge to its middle, timed to reach
    /// the middle as the strike falls.
    /// </summary>
    private static SceneObject GroundMarker(World world, SceneObject parent, string name, float radius, Color color, float warning, out ParticleSystem sparks)
    {
        var marker = world.CreateTemplate(name, parent);
        var material = MakeMaterial(world, name + " ring", color.WithAlpha(0.85f), Shader.Transparent);
        // An outer ring at the strike's reach and a small one in the middle: a target on the ground.
        foreach (var size in (ReadOnlySpan<float>)[radius * 2f, radius * 0.6f])
        {
            var ring = world.CreateTemplate("Ring", marker);
            ring.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
            ring.Transform.LocalScale = new Vector3(size, 1f, size);
            AddMesh(ring, MeshKind.Ring, material);
        }

        sparks = AddParticles(marker);
        sparks.Looping = true;
        sparks.Duration = 1f;
        sparks.RateOverTime = 30f;
        sparks.StartLifetime = warning;
        sparks.StartSpeed = -radius / warning;
        sparks.StartSize = 0.55f;
        sparks.EndSizeMultiplier = 0.4f;
        sparks.FadeOut = false;
        sparks.StartColor = color;
        sparks.Shape = ParticleShape.Circle;
        sparks.ShapeRadius = radius;
        sparks.MaxParticles = 64;
        return marker;
    }

    /// <summary>A burst of fire and a slower cloud of smoke; off until a bomb shows it, and off again once played.</summary>
    private static SceneObject Explosion(World world, SceneObject bomb)
    {
        var obj = world.CreateTemplate("Explosion", bomb);
        Burst(obj, lifetime: 0.55f, speed: 13f, size: 2.4f, endSize: 0.3f, new Color(1f, 0.62f, 0.15f, 1f), radius: 1f, count: 60);
        var smoke = Burst(world.CreateTemplate("Smoke", obj), lifetime: 1.1f, speed: 4f, size: 3f, endSize: 1.6f, new Color(0.3f, 0.28f, 0.26f, 0.8f), radius: 1.5f, count: 24);
        HideUntilShown(obj, smoke);
        return obj;
    }

    /// <summary>The strike's marker, and a jagged bolt from the sky with a flash where it hits.</summary>
    private static SceneObject LightningTemplate(ArenaObjects arena)
    {
        var world = arena.World;
        var root = world.CreateTemplate("Lightning", arena.Templates);
        var lightning = root.AddComponent<Lighning>();
        lightning.radius = LightningRadius;
        lightning.delay = LightningDelay;
        GroundMarker(world, root, "Lightning marker", LightningRadius, LightningColor, LightningDelay, out lightning.circle).SetActive(false);

        var fx = world.CreateTemplate("Bolt", root);
        Bolt(fx, 1.3f, new Color(0.93f, 0.97f, 1f, 1f));
        Burst(world.CreateTemplate("Flash", fx), lifetime: 0.6f, speed: 9f, size: 2.4f, endSize: 0.2f, new Color(1f, 0.97f, 0.6f, 1f), radius: 0.8f, count: 60);
        fx.SetActive(false);
        lightning.lightningFx = fx;
        return root;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles (a sixth more at the most) flying out of a sphere, left behind where they start.</summary>
    private static ParticleSystem Burst(SceneObject obj, float lifetime, float speed, float size, float endSize, Color color, float radius, int count)
    {
        var system = AddParticles(obj);
        system.Duration = 1.2f;
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.EndSizeMultiplier = endSize;
        system.StartColor = color;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = radius;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.MaxParticles = count + (count / 6);
        system.AddBurst(new ParticleBurst(0f, count, system.MaxParticles));
        return system;
    }

    /// <summary>A zigzag line in the object's own space from high above down to its feet.</summary>
    private static void Bolt(SceneObject obj, float width, Color color)
    {
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SharedMaterial = ParticleMaterial(obj.World);
        line.StartWidth = width;
        line.EndWidth = width * 1.4f;
        line.Color = color;
        ReadOnlySpan<Vector3> points =
        [
            new(0f, BoltHeight, 0f),
            new(1.8f, BoltHeight * 0.82f, 0.6f),
            new(-0.9f, BoltHeight * 0.64f, -0.4f),
            new(1.2f, BoltHeight * 0.46f, 0.3f),
            new(-1.4f, BoltHeight * 0.3f, 0.8f),
            new(0.7f, BoltHeight * 0.15f, -0.5f),
            new(-0.3f, BoltHeight * 0.05f, 0.2f),
            new(0f, 0f, 0f),
        ];
        line.SetPositions(points);
    }
}
