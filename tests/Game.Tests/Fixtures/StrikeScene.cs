using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A crowd scene on a walkable square with the player crowd at the origin, and the makings of strike schedulers:
/// a recording strike template, bomb and lightning templates, and a scheduler under a parent with its panel and label.
/// </summary>
public sealed class StrikeScene : IDisposable
{
    public const float FrameTime = CrowdScene.FrameTime;

    public StrikeScene(int seed = 5, int poolAmount = 30)
    {
        Crowds = new CrowdScene(seed, poolAmount);
        Crowds.BakeGround();
        Player = Crowds.AddCrowd(CrowdType.Player, Vector3.Zero, "player");
    }

    public CrowdScene Crowds { get; }

    public void Dispose() => Crowds.Dispose();

    public World World => Crowds.World;

    public GameCrowd Player { get; }

    /// <summary>Scaled seconds since the world began.</summary>
    public double Now => World.Time.Elapsed;

    public void Step(int frames = 1) => Crowds.Step(frames);

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    /// <summary>A scheduler on an object under a parent standing at (3, 0, 4), with a panel and a countdown label.</summary>
    public Bombardment AddScheduler(SceneObject? template, float pause = 6f, float strikeDelay = 0.5f, int minStrikes = 2, int poolCapacity = 2, float maxRadius = 0f)
    {
        using (World.Build())
        {
            var parent = World.CreateObject("holder");
            parent.Transform.Position = new Vector3(3f, 0f, 4f);
            var scheduler = World.CreateObject("strikes", parent.Transform).AddComponent<Bombardment>();
            scheduler.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            scheduler.strikeTemplate = template;
            scheduler.pause = pause;
            scheduler.strikeDelay = strikeDelay;
            scheduler.minStrikes = minStrikes;
            scheduler.poolCapacity = poolCapacity;
            scheduler.maxRadius = maxRadius;
            var panel = World.CreateObject("alert");
            scheduler.alert = panel.AddComponent<CanvasGroup>();
            scheduler.alert.Alpha = 0f;
            scheduler.timeTxt = World.CreateObject("countdown", panel.Transform).AddComponent<Text>();
            return scheduler;
        }
    }

    /// <summary>A strike object that notes when and where it was sent, then switches itself off as a finished strike does.</summary>
    public SceneObject RecorderTemplate()
    {
        var template = World.CreateTemplate("recorder");
        template.AddComponent<StrikeRecorder>();
        return template;
    }

    /// <summary>Every strike the scheduler's objects have received, in time order.</summary>
    public static List<(double Time, NavMeshHit Hit)> Received(Bombardment scheduler)
    {
        var all = new List<(double, NavMeshHit)>();
        foreach (var strike in scheduler.bombs)
        {
            all.AddRange(strike.GetComponent<StrikeRecorder>()!.received);
        }

        all.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return all;
    }

    public SceneObject BombTemplate(float radius = 3f, float time = 1f)
    {
        var template = World.CreateTemplate("bomb");
        var bomb = template.AddComponent<Bomb>();
        bomb.radius = radius;
        bomb.time = time;
        var marker = World.CreateTemplate("marker", template);
        bomb.circles = marker.Transform;
        bomb.circle = marker.AddComponent<ParticleSystem>();
        var explosion = World.CreateTemplate("explosion", template);
        explosion.AddComponent<ParticleSystem>().AddBurst(new ParticleBurst(0f, 5, 5));
        explosion.SetActive(false);
        bomb.explosion = explosion;
        return template;
    }

    public SceneObject LightningTemplate(float radius = 3f, float delay = 0.5f)
    {
        var template = World.CreateTemplate("lightning");
        var lightning = template.AddComponent<Lighning>();
        lightning.radius = radius;
        lightning.delay = delay;
        var marker = World.CreateTemplate("marker", template);
        lightning.circle = marker.AddComponent<ParticleSystem>();
        marker.SetActive(false);
        lightning.lightningFx = World.CreateTemplate("bolt", template);
        lightning.lightningFx.SetActive(false);
        return lightning.SceneObject;
    }

    /// <summary>An enemy crowd of <paramref name="weight"/> (tier-1 units of weight 1 and up), set up and rebuilt.</summary>
    public GameCrowd AddEnemy(Vector3 position, float weight, string name = "enemy")
    {
        var crowd = Crowds.AddCrowd(CrowdType.Enemy, position, name);
        Step();
        Rebuild(crowd, weight);
        return crowd;
    }

    public static void Rebuild(GameCrowd crowd, float weight)
    {
        crowd.blockCaunting = true;
        crowd.totalWeight = weight;
        crowd.Merge();
    }

    /// <summary>A second collider on layer "crowd", on a child of the crowd's object.</summary>
    public void AddSecondTrigger(GameCrowd crowd)
    {
        var extra = World.CreateObject("second trigger", crowd.Transform);
        extra.Layer = GameLayers.Crowd;
        extra.AddComponent<SphereCollider>().IsTrigger = true;
    }

    public static float UnitWeight(GameCrowd crowd)
    {
        var sum = 0f;
        foreach (var unit in crowd.units)
        {
            sum += unit.weight;
        }

        return sum;
    }

    public sealed class StrikeRecorder : Behaviour
    {
        public List<(double, NavMeshHit)> received = [];

        public void Positioning(NavMeshHit hit)
        {
            received.Add((World.Time.Elapsed, hit));
            SceneObject.SetActive(false);
        }
    }
}
