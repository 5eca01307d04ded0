/*
 * Exercises TemporaryFolder on the real temp directory: creation, recursive removal, and the sweep
 * its constructor makes of folders left by dead processes. The sweep reads the owner's process id
 * from the name after the prefix.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public class TemporaryFolderTests
{
    /// <summary>
    /// Eight random hex digits keep the sweep in one test run away from the folders of another run.
    /// </summary>
    private static readonly string Prefix = "tempfolder-test-" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void A_folder_is_made_at_once_and_removed_with_what_it_holds_when_disposed()
    {
        var folder = new TemporaryFolder(Prefix);
        Directory.CreateDirectory(Path.Combine(folder.Path, "inner"));
        File.WriteAllText(folder.File("settings.json"), "{}");
        Assert.StartsWith(Path.GetTempPath(), folder.Path, StringComparison.Ordinal);

        folder.Dispose();
        // A second Dispose must do nothing, without throwing because the folder is gone.
        folder.Dispose();

        Assert.False(Directory.Exists(folder.Path));
    }

    [Fact]
    public void Making_one_removes_the_folders_of_processes_that_no_longer_run_and_keeps_those_of_live_ones()
    {
        // No process has the largest id; this one runs.
        var dead = Path.Combine(Path.GetTempPath(), $"{Prefix}-{int.MaxValue}-left");
        var oldStyle = Path.Combine(Path.GetTempPath(), $"{Prefix}-{int.MaxValue}");
        var live = Path.Combine(Path.GetTempPath(), $"{Prefix}-{Environment.ProcessId}-other");
        // "notes" is no process id, so the sweep can't tell an owner and must leave the folder.
        var unlike = Path.Combine(Path.GetTempPath(), $"{Prefix}-notes");
        string[] made = [dead, oldStyle, live, unlike];
        try
        {
            foreach (var dir in made)
            {
                Directory.CreateDirectory(dir);
            }

            // A file inside makes sure the sweep also removes folders that aren't empty.
            File.WriteAllText(Path.Combine(dead, "analytics.jsonl"), "");

            using var folder = new TemporaryFolder(Prefix);

            Assert.False(Directory.Exists(dead));
            Assert.False(Directory.Exists(oldStyle));
            Assert.True(Directory.Exists(live));
            Assert.True(Directory.Exists(unlike));
        }
        finally
        {
            foreach (var dir in made)
            {
                // The sweep should have removed two of the four, and Directory.Delete throws on a
                // missing folder.
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, true);
                }
            }
        }
    }
}
