using System.Runtime.CompilerServices;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>Points the stored settings and the analytics file of every test run into a temporary folder.</summary>
internal static class TestFiles
{
    // Removed when the test run ends.
    private static readonly Engine.Services.TemporaryFolder Folder = new("crowdbattle-tests");

    public static string Root => Folder.Path;

#pragma warning disable CA2255 // The test assembly must never touch the user's own settings, whichever test runs first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialise()
    {
        Environment.SetEnvironmentVariable(Engine.Services.Settings.PathVariable, Path.Combine(Root, "settings.json"));
        Environment.SetEnvironmentVariable(Engine.Services.Analytics.PathVariable, Path.Combine(Root, "analytics.jsonl"));
    }

    /// <summary>A new, empty folder for one test.</summary>
    public static string NewFolder()
    {
        var dir = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
