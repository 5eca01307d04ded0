/*
 * Sets up a whole match in a headless world so that tests can play it from start screen to result.
 * The constructor prepares what must exist before the scene: stored settings, analytics, the
 * social network and layers. It then registers Build as the scene's loader and loads it. Build
 * creates the objects, wires them to the controller and runs the test's configure step last. Each
 * load runs Build again and replaces the controller, board, level, player and the like, while the
 * host, analytics and materials carry over.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A headless match: controller with its screens and labels, leaderboard, level, player crowd, social-network
/// start-up, stored settings and analytics in the test host's folder. The scene is registered, so a reload rebuilds
/// it. Dispose it to unload it.
/// </summary>
public sealed class MatchScene : IDisposable
{
    public const float FrameTime = Host.DefaultFrameTime;
    public const string SceneName = "match";

    /// <summary>
    /// Kept in a field because Build calls it on each load, not just the first. A configure step
    /// must therefore work on the newly built objects and not count on running once.
    /// </summary>
    private readonly Action<MatchScene>? _configure;

    /// <summary>
    /// The order matters: settings are written first and the scene is loaded last, so the match's
    /// start-up finds the stored values, analytics and layers in place.
    /// </summary>
    public MatchScene(int seed = 3, int storedLevel = 0, float storedMoney = 0f, Action<MatchScene>? configure = null, string? settingsFileText = null)
    {
        Host = new Host(seed, FrameTime);
        TweenEngine.Of(World).Configure(GameScenes.LaunchTweens);
        if (settingsFileText is not null)
        {
            File.WriteAllText(Host.SettingsPath, settingsFileText);
            // The host opened its settings before this text was written, so they are reopened to
            // take it in. Level and money are stored afterwards and win over the same keys in the
            // text.
            Host.ReopenSettings();
        }

        RainMaterial = new(World.Shaders.Find(Shader.Standard)!, "rain");
        GroundMaterial = new(World.Shaders.Find(Shader.Standard)!, "ground");
        // Zero means store nothing, which leaves the key absent or as the settings text had it.
        // The same holds for money below.
        if (storedLevel != 0)
        {
            World.Settings.SetInt(GameController.LevelKey, storedLevel);
        }

        if (storedMoney != 0f)
        {
            World.Settings.SetFloat(GameController.MoneyKey, storedMoney);
        }

        // Writes into the host's own folder, the file that WrittenEvents reads back.
        Analytics = World.AddSystem(new Analytics(World, Path.Combine(Folder, "analytics.jsonl")));
        Social = SocialNetwork.For(World);
        // Set before the scene loads, so the start-up component made in Build meets a network that
        // does not fail.
        Social.FailInitialization = false;
        GameLayers.Define(World);
        // Must be assigned before the load, since Build reads it.
        _configure = configure;
        World.Scenes.Register(SceneName, _ => Build());
        World.Scenes.Load(SceneName);
    }

    public Host Host { get; }

    public string Folder => Host.Folder;

    public World World => Host.World;

    public Analytics Analytics { get; }

    public SocialNetwork Social { get; }

    /// <summary>
    /// Set by Build and replaced on a reload, so a test should read this property again afterwards;
    /// a reference kept from before belongs to the former scene. The other properties with a
    /// private setter that Build fills behave alike.
    /// </summary>
    public GameController Controller { get; private set; } = null!;

    public LeaderBoard Board { get; private set; } = null!;

    public Level Level { get; private set; } = null!;

    public GameCrowd Player { get; private set; } = null!;

    public Transform Weather { get; private set; } = null!;

    public MeshRenderer Ground { get; private set; } = null!;

    /// <summary>
    /// Made once in the constructor, so it is the same object after a reload and can still be
    /// compared with what the scene uses.
    /// </summary>
    public Material RainMaterial { get; private set; } = null!;

    public Material GroundMaterial { get; private set; } = null!;

    /// <summary>
    /// The order is gold, silver, bronze, and Build copies it into the board's sprites, so index 0
    /// is gold. The initialiser runs before the constructor body, when there is no world yet;
    /// sprites need none.
    /// </summary>
    public Sprite[] Medals { get; } = [MakeSprite("gold"), MakeSprite("silver"), MakeSprite("bronze")];

    /// <summary>Every analytics event written so far, as (name, parameters in order).</summary>
    public List<(string Name, List<(string Key, string Value)> Parameters)> WrittenEvents()
    {
        var result = new List<(string, List<(string, string)>)>();
        var path = Analytics.FilePath;
        // No file means that nothing has been written yet, which gives an empty list, not an
        // error.
        if (!File.Exists(path))
        {
            return result;
        }

        foreach (var line in File.ReadAllLines(path))
        {
            // Each line is a JSON document of its own. A blank line, or one without "event" or
            // "parameters", throws and so fails the test. The strings are taken out before the
            // document is disposed at the end of the pass.
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var parameters = new List<(string, string)>();
            foreach (var p in doc.RootElement.GetProperty("parameters").EnumerateObject())
            {
                // Values become text whatever their JSON type: the number 5 gives "5", the string
                // "a" loses its quotes, and true gives "True" with a capital.
                parameters.Add((p.Name, p.Value.ToString()));
            }

            result.Add((doc.RootElement.GetProperty("event").GetString()!, parameters));
        }

        return result;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 100_000)
    {
        // The condition is tested before each step, so one that already holds returns 0 without a
        // frame. With maxFrames 3 it is tested after 0, 1 and 2 frames, and after the third step
        // the method throws. FightScene's method of the same name returns false when it gives up.
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }

            Host.Step();
        }

        throw new TimeoutException("The condition never held.");
    }

    /// <summary>An enemy crowd whose weight is held at <paramref name="weight"/> (no units, no recount).</summary>
    public GameCrowd AddEnemy(float weight, string name = "enemy", Color? color = null)
    {
        // Only the fields that weigh and name a crowd are filled: there is no trigger, agent or
        // counter, unlike the enemies of CrowdScene.
        using (World.Build())
        {
            var obj = World.CreateObject(name);
            var crowd = obj.AddComponent<GameCrowd>();
            crowd.crowdType = CrowdType.Enemy;
            crowd.unitsParent = World.CreateObject("units", obj.Transform).Transform;
            crowd.totalWeight = weight;
            // Keeps the weight set above from being recounted; with no units under the parent, a
            // recount would not arrive at that number.
            crowd.blockCaunting = true;
            crowd.info.playerName = name;
            // Red is used when no colour is given. The material of the colour entry is left unset.
            crowd.info.colorInfo = new ColorInfo { color = color ?? Color.Red };
            return crowd;
        }
    }

    /// <summary>Half the side of the square navigation mesh around the origin.</summary>
    public const float ArenaHalfSize = 200f;

    public Camera Camera { get; private set; } = null!;

    /// <summary>A spawn point at <paramref name="position"/>; call from a configure step.</summary>
    public SpawnPoint AddSpawnPoint(Vector3 position, float radius, int amount = 0, int buffs = 0, int debuffs = 0)
    {
        // Needs Level, which Build has set by the time the configure step runs. Names follow the
        // count so far: "spawn point 0", then "spawn point 1".
        var point = World.CreateObject("spawn point " + Level.spawnPoints.Count).AddComponent<SpawnPoint>();
        point.Transform.Position = position;
        point.radius = radius;
        point.amount = amount;
        point.amountBuffs = buffs;
        point.amountDebuffs = debuffs;
        // The level's list is filled by hand here. When this is called from the configure step, a
        // reload adds the points to the new level again.
        Level.spawnPoints.Add(point);
        return point;
    }

    /// <summary>
    /// Parents come before children and the level's templates before the controller gets the level;
    /// keep that order when adding objects.
    /// </summary>
    private void Build()
    {
        // The one-argument vector sets both components, so the mesh reaches from -200 to 200 on
        // both axes.
        NavigationWorld.For(World).Bake(new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(ArenaHalfSize))));
        var cameraObject = World.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 50f, 0f);
        cameraObject.Transform.Rotation = Rotations.Euler(new Vector3(90f, 0f, 0f));
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 10f;

        var controllerObject = World.CreateObject("GameController");
        Controller = controllerObject.AddComponent<GameController>();
        // The neutral template takes index 0, so that tier n is found at units[n].
        Controller.units.Add(MakeTemplate("neutral", 1f, 0, 0.5f));
        float[] weights = [1f, 2f, 5f];
        var pools = new UnitPool[weights.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            // For i = 2 this makes tier 3 with weight 5 and radius 0.5 + 0.25 × 2 = 1, while the
            // line below adds 6 to the radiuses.
            Controller.units.Add(MakeTemplate($"tier{i + 1}", weights[i], i + 1, 0.5f + (0.25f * i)));
            Controller.radiuses.Add(2f + (2f * i));
            pools[i] = World.CreateObject($"pool{i + 1}").AddComponent<UnitPool>();
            pools[i].amount = 3;
            pools[i].unitTier = i + 1;
        }

        Controller.unitPools = pools;
        var ui = World.CreateObject("ui").Transform;
        Controller.counters = World.CreateObject("counters", ui).Transform;
        // The game, win and lose screens start inactive and the start screen active, the state
        // before a match begins. They are made before the labels, which hang below them.
        Controller.gameScreen = Panel("gameScreen", ui, active: false);
        Controller.winScreen = Panel("winScreen", ui, active: false);
        Controller.loseScreen = Panel("loseScreen", ui, active: false);
        Controller.startScreen = World.CreateObject("startScreen", ui);
        Controller.startCamera = World.CreateObject("startCamera");
        Controller.flash = World.CreateObject("flash", ui).AddComponent<Image>();
        // White with no alpha, so the flash is invisible until its alpha is raised.
        Controller.flash.Color = Color.White.WithAlpha(0f);
        Controller.moneybar = Label("money", Controller.gameScreen.Transform);
        Controller.timerTxt = Label("timer", Controller.gameScreen.Transform);
        Controller.fpsCounter = Label("fps", Controller.gameScreen.Transform);
        Controller.winReward = Label("winReward", Controller.winScreen.Transform);
        Controller.winMoneyBar = Label("winMoney", Controller.winScreen.Transform);
        Controller.winStat = World.CreateObject("winStat", Controller.winScreen.Transform).AddComponent<Image>();
        Controller.loseReward = Label("loseReward", Controller.loseScreen.Transform);
        Controller.loseMoneyBar = Label("loseMoney", Controller.loseScreen.Transform);
        Weather = World.CreateObject("weather").Transform;
        // The effects become children in this order, all inactive, so child 0 is rain, 1 is snow
        // and 2 is fog.
        foreach (var fx in new[] { "rain", "snow", "fog" })
        {
            World.CreateObject(fx, Weather).SetActive(false);
        }

        Controller.weatherFx = Weather;
        Controller.confetti = World.CreateObject("confetti").Transform;
        Controller.confetti.SceneObject.SetActive(false);
        Controller.camConfetti = World.CreateObject("camConfetti");
        Controller.camConfetti.SetActive(false);
        Ground = World.CreateObject("ground").AddComponent<MeshRenderer>();
        Controller.ground = Ground;
        // One entry each, so whichever index is picked from these arrays, the test knows which
        // material to expect.
        Controller.rainMat = [RainMaterial];
        Controller.groundMat = [GroundMaterial];
        Controller.vectorInverter = World.CreateObject("vectorInverter").Transform;

        World.CreateObject("fb").AddComponent<FBmnager>();

        Board = World.CreateObject("leaderboard", ui).AddComponent<LeaderBoard>();
        for (var i = 0; i < 5; i++)
        {
            Board.names.Add(MakeName($"row{i}", Board.Transform));
        }

        // Each load makes a new board, so the three medals are added once per board and do not
        // pile up.
        Board.sprites.AddRange(Medals);
        Board.playerColor = new Color(0f, 0f, 1f, 1f);
        Board.defauultColor = new Color(0.2f, 0.2f, 0.2f, 1f);

        Level = World.CreateObject("level").AddComponent<Level>();
        Level.spawnEnemiesInterval = 3f;
        Level.spawnEnemiesRadius = 10f;
        // Equal bounds leave a single possible number, so chance does not change how many enemies
        // a spawn brings.
        Level.minEnemiesForSpawn = 1;
        Level.maxEnemiesForSpawn = 1;
        Level.enemyCrowd = EnemyTemplate();
        Level.neutralCrowd = NeutralTemplate();
        Level.buffSpeed = PadTemplate("speed-up pad");
        Level.debuffSpeed = PadTemplate("slow-down pad");
        Controller.level = Level;

        var playerObject = World.CreateObject("player");
        Player = playerObject.AddComponent<GameCrowd>();
        Player.crowdType = CrowdType.Player;
        Player.crowdName = "You";
        Player.attackRadius = 2f;
        Player.unitsParent = World.CreateObject("units", playerObject.Transform).Transform;
        // The counter and the name label hang under the user interface, not under the player
        // object.
        Player.unitCounter = World.CreateObject("counter", ui).AddComponent<UnitsCounter>();
        Player.playersNameTxt = MakeName("playerLabel", ui);
        // Runs last, when the properties and controller fields are filled, so a test can change
        // any of them or add spawn points.
        _configure?.Invoke(this);
    }

    private GameCrowd EnemyTemplate()
    {
        var obj = World.CreateTemplate("enemyTemplate");
        var crowd = obj.AddComponent<GameCrowd>();
        crowd.crowdType = CrowdType.Enemy;
        crowd.attackRadius = 2f;
        // Children of a template are made as templates too, so they belong to it and are not live
        // objects of the scene.
        crowd.unitsParent = World.CreateTemplate("units", obj).Transform;
        World.CreateTemplate("marker", obj).AddComponent<EnemyPointer>();
        return crowd;
    }

    private GameCrowd NeutralTemplate()
    {
        var obj = World.CreateTemplate("neutralTemplate");
        var crowd = obj.AddComponent<GameCrowd>();
        crowd.crowdType = CrowdType.Neutral;
        crowd.unitsParent = World.CreateTemplate("units", obj).Transform;
        return crowd;
    }

    /// <summary>
    /// A trigger on the buff layer: crowds can overlap the pad without being stopped by it.
    /// </summary>
    private SceneObject PadTemplate(string name)
    {
        var obj = World.CreateTemplate(name);
        obj.Layer = GameLayers.Buffs;
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        return obj;
    }

    private CanvasGroup Panel(string name, Transform parent, bool active)
    {
        var obj = World.CreateObject(name, parent);
        obj.SetActive(active);
        return obj.AddComponent<CanvasGroup>();
    }

    private Text Label(string name, Transform parent) => World.CreateObject(name, parent).AddComponent<Text>();

    /// <summary>
    /// The background image sits on the row object itself, while flag and text get child objects of
    /// their own. Used for the leaderboard rows and for the player's label.
    /// </summary>
    private Name MakeName(string name, Transform parent)
    {
        var obj = World.CreateObject(name, parent);
        var row = obj.AddComponent<Name>();
        row.flag = World.CreateObject("flag", obj.Transform).AddComponent<Image>();
        row.text = World.CreateObject("text", obj.Transform).AddComponent<Text>();
        row.back = obj.AddComponent<Image>();
        return row;
    }

    /// <summary>
    /// Static, because the Medals initialiser calls it and an initialiser cannot use instance
    /// members.
    /// </summary>
    private static Sprite MakeSprite(string name) => new(new Texture2D(4, 4), name);

    /// <summary>
    /// Leaner than the template of CrowdScene: it has no animator, body renderer or tag, and the
    /// aim point stays at the unit's origin. Tests that look at poses or body colours need that
    /// other scene.
    /// </summary>
    private CrowdUnit MakeTemplate(string name, float weight, int tier, float radius)
    {
        var obj = World.CreateTemplate(name);
        obj.Layer = GameLayers.Units;
        var unit = obj.AddComponent<CrowdUnit>();
        unit.weight = weight;
        unit.tier = tier;
        unit.radius = radius;
        unit.collider = obj.AddComponent<SphereCollider>();
        unit.pointForFire = World.CreateTemplate("aim", obj).Transform;
        var fx = World.CreateTemplate("spawnFx", obj);
        fx.SetActive(false);
        unit.buffFx = fx;
        return unit;
    }
}
