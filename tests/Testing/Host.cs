using Engine.Core;
using Engine.Services;
using Xunit;

namespace CrowdBattle.Testing;

/// <summary>
/// A headless engine for tests: a world with a fixed seed, its own temporary settings file and folder, a fixed
/// frame time, and the log it captured. Dispose it to unload the world's scene (so nothing it made outlives the
/// test) and delete the temporary folder.
/// </summary>
public sealed class Host : IDisposable
{
    /// <summary>The frame time tests run at unless they ask for another.</summary>
    public const float DefaultFrameTime = 0.02f;

    public Host(int seed = 1, float frameTime = DefaultFrameTime)
    {
        _folder = new TemporaryFolder("crowdbattle-tests");
        FrameTime = frameTime;
        World = new World(seed);
        // Never the user's own settings file.
        World.Settings = new Settings(SettingsPath, World.Log);
        Pointer = new PointerInjector(this);
    }

    private readonly TemporaryFolder _folder;

    public World World { get; }

    public Log Log => World.Log;

    /// <summary>Raw seconds handed to each frame step.</summary>
    public float FrameTime { get; set; }

    /// <summary>A folder of this host's own, deleted on dispose; tests may put files here.</summary>
    public string Folder => _folder.Path;

    public string SettingsPath => Path.Combine(Folder, "settings.json");

    /// <summary>Called before every frame this host steps, with the frame about to run (its number, counting from 1).</summary>
    public event Action<int>? BeforeFrame;

    /// <summary>Pointer input: press, move and release at screen positions; the next frame stepped sees it.</summary>
    public PointerInjector Pointer { get; }

    /// <summary>Runs <paramref name="builder"/> inside a build: the creation and enable calls of what it makes run at its end.</summary>
    public void Build(Action<World> builder)
    {
        using (World.Build())
        {
            builder(World);
        }
    }

    /// <summary>As <see cref="Build(Action{World})"/>, returning what the builder returns (after the calls ran).</summary>
    public T Build<T>(Func<World, T> builder)
    {
        T result;
        using (World.Build())
        {
            result = builder(World);
        }

        return result;
    }

    /// <summary>Registers <paramref name="builder"/> under <paramref name="name"/> and loads that scene.</summary>
    public void LoadScene(string name, Action<World> builder)
    {
        World.Scenes.Register(name, builder);
        World.Scenes.Load(name);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(World.Time.FrameCount + 1);
            World.Step(FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of raw frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The number of frames of <see cref="FrameTime"/> that make at least <paramref name="seconds"/>.</summary>
    public int FramesFor(float seconds) => (int)Math.Ceiling((seconds / FrameTime) - 1e-4);

    /// <summary>The messages logged at <paramref name="level"/>, in order.</summary>
    public List<string> Messages(LogLevel level)
    {
        var list = new List<string>();
        foreach (var e in Log.Entries)
        {
            if (e.Level == level)
            {
                list.Add(e.Message);
            }
        }

        return list;
    }

    /// <summary>Fails the test, listing them, when any error was logged.</summary>
    public void AssertNoErrors()
    {
        var errors = Messages(LogLevel.Error);
        Assert.True(errors.Count == 0, "Errors were logged:\n" + string.Join("\n", errors));
    }

    /// <summary>Opens the settings file again, as the next run of the program would.</summary>
    public Settings ReopenSettings()
    {
        var settings = new Settings(SettingsPath, World.Log);
        World.Settings = settings;
        return settings;
    }

    public void Dispose()
    {
        if (!World.InFrame)
        {
            World.Scenes.Unload();
        }

        _folder.Dispose();
    }
}
