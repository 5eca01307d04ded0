using CrowdBattle.Game.Match;

namespace CrowdBattle.MatchRunner.Tests;

public sealed class RunnerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crowdbattle-runner-tests-" + Guid.NewGuid().ToString("N"));

    public RunnerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private RunnerOptions Options(float matchTime) => new()
    {
        Seed = 3,
        MatchTime = matchTime,
        SettingsPath = Path.Combine(_folder, "settings.json"),
        QuietLog = false,
    };

    [Fact]
    public void A_corrupt_settings_file_is_reported_as_the_run_starts()
    {
        var options = Options(1f);
        File.WriteAllText(options.SettingsPath!, "{ not json");
        var diagnostics = new StringWriter();

        using var runner = new Runner(options, diagnostics);

        Assert.Contains("warning: Settings file", diagnostics.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_match_reports_the_place_its_end_screen_paid_for()
    {
        // The match ends before the first enemies come; those that come during the closing zoom can push the
        // player crowd down before its end screen appears.
        using var runner = new Runner(Options(0.3f), TextWriter.Null);
        for (var i = 0; i < 4; i++)
        {
            var match = runner.PlayMatch();

            Assert.NotNull(match.Place);
            var index = match.Place!.Value - 1;
            var paid = match.Result == "win" ? Rewards.Win(index) : Rewards.Lose(true, index);
            Assert.Equal(MatchText.Float(paid), match.Reward);
            Assert.True(match.WeightAtEnd > 0f);
        }
    }

    [Fact]
    public void A_finished_run_leaves_no_temporary_folder_of_its_own_behind()
    {
        using (var runner = new Runner(Options(0.3f) with { SettingsPath = null }, TextWriter.Null))
        {
            runner.PlayMatch();
        }

        // Every runner of these tests is disposed, and these are the only tests that make one.
        Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), $"crowdbattle-runner-{Environment.ProcessId}*"));
    }
}
