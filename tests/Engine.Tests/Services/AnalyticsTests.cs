/*
 * Checks that analytics events are queued in memory by ReportEvent and appended to a file, one
 * JSON object a line, only when SendEvents is called. Tests write to a folder of their own under
 * the temp path, read the file back, and compare it with Pending, SentCount and the world's log.
 * Dispose removes the folder after each test.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests that run side by side out of each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cb-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Keeps the given order, which the first test relies on when it compares parameter names.
    /// Values are boxed with their own type, so a number stays a number in the JSON.
    /// </summary>
    private static KeyValuePair<string, object>[] Params(params (string Key, object Value)[] items)
    {
        var result = new KeyValuePair<string, object>[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            result[i] = new(items[i].Key, items[i].Value);
        }

        return result;
    }

    [Fact]
    public void Events_wait_for_a_send_then_append_as_json_lines_with_parameters_in_order()
    {
        var world = new World();
        // Neither folder level exists yet, so the send has to create them before it can write.
        var path = Path.Combine(_dir, "sub", "events.jsonl");
        var analytics = new Analytics(world, path);

        analytics.ReportEvent("level_finish", Params(("level_number", 3), ("result", "win")));
        Assert.False(File.Exists(path));
        Assert.Single(analytics.Pending);

        Assert.True(analytics.SendEvents());
        analytics.ReportEvent("level_start", Params(("level_number", 4)));
        Assert.True(analytics.SendEvents());

        var lines = File.ReadAllLines(path);
        // One line from each send: the second added to the file instead of replacing it, and the
        // first event was not sent twice.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("level_finish", first.RootElement.GetProperty("event").GetString());
        var names = new List<string>();
        // EnumerateObject goes through the properties in document order, so the list shows the
        // order in which they were written.
        foreach (var p in first.RootElement.GetProperty("parameters").EnumerateObject())
        {
            names.Add(p.Name);
        }

        Assert.Equal(["level_number", "result"], names);
        Assert.Equal(3, first.RootElement.GetProperty("parameters").GetProperty("level_number").GetInt32());
        Assert.Equal("win", first.RootElement.GetProperty("parameters").GetProperty("result").GetString());
        Assert.Empty(analytics.Pending);
        Assert.Equal(2, analytics.SentCount);
    }

    [Fact]
    public void The_file_is_appended_to_never_rewritten_and_a_cut_line_stays_apart()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "events.jsonl");
        // The last line has no closing newline, as after a write that was broken off. The new
        // event must start on a fresh line, or it would be glued to the fragment and both would be
        // unreadable.
        File.WriteAllText(path, "{\"event\":\"old\"}\n{\"event\":\"cut");

        var analytics = new Analytics(new World(), path);
        analytics.ReportEvent("level_start", Params(("level_number", 1)));
        analytics.SendEvents();

        var lines = File.ReadAllLines(path);
        Assert.Equal("{\"event\":\"old\"}", lines[0]);
        Assert.Equal("{\"event\":\"cut", lines[1]);
        Assert.Contains("\"level_start\"", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_events_are_kept_for_the_next_send()
    {
        Directory.CreateDirectory(_dir);
        var world = new World();

        // A directory where the file should be makes every write fail.
        var path = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(path);
        var analytics = new Analytics(world, path);
        analytics.ReportEvent("level_start", Params(("level_number", 1)));

        Assert.False(analytics.SendEvents());
        Assert.Equal(1, world.Log.Count(LogLevel.Error));
        // The event leaves the queue only after a successful write, so a later send can still
        // deliver it.
        Assert.Single(analytics.Pending);
    }

    [Fact]
    public void The_default_file_lies_next_to_the_worlds_settings_unless_a_path_is_given()
    {
        var world = new World();
        world.Settings = new Settings(Path.Combine(_dir, "store", "settings.json"), world.Log);

        Assert.Equal(Path.Combine(_dir, "store", "analytics.jsonl"), new Analytics(world).FilePath);
        Assert.Equal("/tmp/x/a.jsonl", new Analytics(world, "/tmp/x/a.jsonl").FilePath);
    }
}
