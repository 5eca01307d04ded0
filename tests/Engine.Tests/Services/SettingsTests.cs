/*
 * Checks that Settings keeps values across restarts and survives damaged, locked and half-written
 * files. The host supplies a folder and a shared log; Open stands for a restart by loading a new
 * instance from the same path, so what it returns was really on disk. Most tests put a file in
 * place first, open it, and then compare the values read, the files left in the folder and the
 * entries logged.
 */
using Engine.Core;
using Engine.Services;
using CrowdBattle.Testing;

namespace Engine.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly Host _host = new();

    public void Dispose() => _host.Dispose();

    private string FilePath => _host.SettingsPath;

    private Settings Open() => _host.ReopenSettings();

    [Fact]
    public void Values_outlive_a_restart_and_missing_keys_read_as_defaults()
    {
        var settings = _host.World.Settings;
        Assert.Equal(0f, settings.GetFloat("money"));
        Assert.Equal(4, settings.GetInt("level", 4));
        Assert.Equal("none", settings.GetString("name", "none"));

        settings.SetFloat("money", 12.5f);
        settings.SetInt("level", 3);
        settings.SetString("name", "Ann");
        // The same key again: the later value must win in the file too.
        settings.SetInt("level", 4);
        settings.SetFloat("gone", 1f);
        settings.DeleteKey("gone");

        var reopened = Open();
        Assert.Equal(12.5f, reopened.GetFloat("money"));
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Equal("Ann", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        // Writes go through a ".tmp" file beside the real one, and none may be left behind after a
        // finished write.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_host.Log.Entries);
    }

    /// <summary>
    /// Besides plain broken text, the root must be an object and a key may appear only once: the
    /// array and the repeated "money" are valid JSON to many parsers but count as corrupt here.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"money\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"money\": 1, \"money\": 2}")]
    public void A_corrupt_file_reads_as_defaults_is_kept_aside_and_logs_one_warning(string text)
    {
        File.WriteAllText(FilePath, text);

        var settings = Open();

        Assert.Equal(0f, settings.GetFloat("money"));
        Assert.Single(_host.Log.Entries);
        Assert.Equal(LogLevel.Warning, _host.Log.Entries[0].Level);
        var aside = Assert.Single(Directory.GetFiles(_host.Folder, "settings.json.corrupt-*"));
        // The damaged content is kept unchanged under another name, so it can still be recovered
        // by hand.
        Assert.Equal(text, File.ReadAllText(aside));

        // With the bad file out of the way, saving works again and reopening adds no second
        // warning.
        settings.SetFloat("money", 3f);
        Assert.Equal(3f, Open().GetFloat("money"));
        Assert.Single(_host.Log.Entries);
    }

    /// <summary>
    /// 4e38 is above the largest float, about 3.4e38, and 1e400 is beyond a double as well; 3e9 is
    /// above the largest int, 2147483647, and 2.5 is not whole. In each case the other key is sound
    /// and must still be read.
    /// </summary>
    [Theory]
    [InlineData("{\"money\": 4e38, \"level\": 2}", "money")]
    [InlineData("{\"money\": 1e400, \"level\": 2}", "money")]
    [InlineData("{\"money\": \"lots\", \"level\": 2}", "money")]
    [InlineData("{\"money\": null, \"level\": 2}", "money")]
    [InlineData("{\"money\": 5, \"level\": 2.5}", "level")]
    [InlineData("{\"money\": 5, \"level\": 3e9}", "level")]
    [InlineData("{\"money\": 5, \"level\": [2]}", "level")]
    public void A_stored_value_out_of_range_or_of_the_wrong_type_reads_as_missing_with_one_warning_naming_its_key(string text, string bad)
    {
        File.WriteAllText(FilePath, text);
        var settings = Open();

        // Read twice, because the warning must come once for a key and not once for each read.
        for (var read = 0; read < 2; read++)
        {
            Assert.Equal(bad == "money" ? -1f : 5f, settings.GetFloat("money", -1f));
            Assert.Equal(bad == "level" ? -1 : 2, settings.GetInt("level", -1));
        }

        var warning = Assert.Single(_host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{bad}'", warning.Message, StringComparison.Ordinal);
        // The file itself is sound JSON: it stays where it is, and a new value replaces the bad one.
        Assert.Empty(Directory.GetFiles(_host.Folder, "settings.json.corrupt-*"));
        settings.SetInt(bad, 9);
        Assert.Equal(9, Open().GetInt(bad));
        Assert.Single(_host.Log.Entries);
    }

    [Fact]
    public void A_value_of_another_kind_set_in_this_run_reads_as_the_default_asked_for()
    {
        var settings = _host.World.Settings;
        settings.SetString("name", "Ann");
        settings.SetFloat("money", 2.5f);
        // This is 2 to the 24th plus 1, the first whole number a float cannot hold. Reading it
        // back exactly shows that ints are not stored by way of a float.
        settings.SetInt("level", 16_777_217);

        Assert.Equal(7, settings.GetInt("name", 7));
        Assert.Equal(7, settings.GetInt("money", 7));
        Assert.Equal("x", settings.GetString("level", "x"));
        // The failed read as an int did not change or drop the stored value.
        Assert.Equal(2.5f, settings.GetFloat("money"));
        Assert.Equal(16_777_217, Open().GetInt("level"));
        // One warning for each of the three mismatched reads; the float is not cut down to 2, nor
        // the number turned into text.
        Assert.Equal(3, _host.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_never_written_over_in_that_run()
    {
        const string stored = "{\"money\": 500, \"level\": 4}";
        File.WriteAllText(FilePath, stored);
        Settings settings;
        // Another holder of the file keeps it from being read: an I/O error, not bad content.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Opened while the lock is held, so the load fails. The lock is gone by the time of
            // the set calls below, yet this instance must still not write: it does not know what
            // the file holds.
            settings = Open();
        }

        Assert.Equal(0f, settings.GetFloat("money"));
        var error = Assert.Single(_host.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);

        settings.SetFloat("money", 10f);
        settings.SetInt("level", 5);
        // Values set in this run still work from memory.
        Assert.Equal(10f, settings.GetFloat("money"));
        Assert.Equal(stored, File.ReadAllText(FilePath));
        // No copy set aside and no temporary file: the unreadable file is not treated as a corrupt
        // one.
        Assert.Equal([FilePath], Directory.GetFiles(_host.Folder));
        Assert.Single(_host.Log.Entries);

        // The next run that can read it finds the progress it held.
        Assert.Equal(500f, Open().GetFloat("money"));
    }

    [Fact]
    public void A_half_written_temporary_file_left_by_a_crash_loses_nothing()
    {
        _host.World.Settings.SetFloat("money", 40f);
        // The real file is whole, so it wins over the leftover, which is neither read nor
        // reported. The next write replaces it and leaves none behind.
        File.WriteAllText(FilePath + ".tmp", "{\"money\": 99");

        var settings = Open();
        Assert.Equal(40f, settings.GetFloat("money"));

        settings.SetInt("level", 2);
        var again = Open();
        Assert.Equal(40f, again.GetFloat("money"));
        Assert.Equal(2, again.GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_host.Log.Entries);
    }

    /// <summary>
    /// Here there is no real file, only the temporary one. A whole one holds the sole copy of the
    /// values and is used; a cut one is passed over and the default is read.
    /// </summary>
    [Theory]
    [InlineData("{\"money\": 5}", 5f)]
    [InlineData("{\"money\": 5", 0f)]
    public void A_temporary_file_whose_first_rename_never_happened_is_used_only_when_whole(string text, float money)
    {
        File.WriteAllText(FilePath + ".tmp", text);

        Assert.Equal(money, Open().GetFloat("money"));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_file_as_it_was_and_logs_an_error()
    {
        var settings = _host.World.Settings;
        settings.SetFloat("money", 1f);

        // JSON has no number for NaN, so this write fails. The file must still hold the 1 from the
        // write before.
        settings.SetFloat("money", float.NaN);

        Assert.Single(_host.Messages(LogLevel.Error));
        Assert.Equal(1f, Open().GetFloat("money"));
    }

    [Fact]
    public void A_float_that_cannot_be_stored_does_not_stop_later_writes()
    {
        var settings = _host.World.Settings;
        settings.SetFloat("money", float.PositiveInfinity);
        settings.SetInt("level", 5);

        // The second write succeeds although an infinity was set just before it, and the single
        // error below shows that it did not fail along with it.
        Assert.Equal(5, Open().GetInt("level"));
        Assert.Single(_host.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_path_that_cannot_be_used_logs_an_error_instead_of_throwing()
    {
        var settings = new Settings("", _host.Log);

        settings.SetInt("level", 5);

        // Only the saving fails; the value is still kept in memory for this run.
        Assert.Equal(5, settings.GetInt("level"));
        Assert.Single(_host.Messages(LogLevel.Error));
    }
}
