namespace CrowdBattle.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class WindowTests
{
    [DisplayFact]
    public void A_short_run_of_the_showcase_writes_a_lit_picture_with_text()
    {
        // The process id in the name keeps test processes running side by side from overwriting
        // each other's picture.
        var shot = Path.Combine(Path.GetTempPath(), $"crowdbattle-smoke-{Environment.ProcessId}.png");
        try
        {
            var (code, _, err) = DesktopProgram.Run(["--scene", "showcase", "--frames", "20", "--size", "800x450", "--screenshot", shot]);
            Assert.True(code == 0, $"exit code {code}: {err}");
            var png = Png.Read(shot);
            Assert.Equal((800, 450), (png.Width, png.Height));

            var colours = new HashSet<int>();
            var opaque = true;
            // Every third pixel in both directions is enough, about 40,000 samples at 800x450, and
            // keeps the scan short.
            for (var y = 0; y < png.Height; y += 3)
            {
                for (var x = 0; x < png.Width; x += 3)
                {
                    var (r, g, b, a) = png[x, y];
                    opaque &= a == 255;
                    // Coarse buckets: shading of lit shapes gives many, a blank or flat picture a handful.
                    colours.Add(((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4));
                }
            }

            Assert.True(opaque, "the screenshot has see-through pixels");
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours: the picture looks blank");

            // The title is white text centred near the top.
            var white = 0;
            // At 800x450 this band is the top 56 rows and columns 200 to 599.
            for (var y = 0; y < png.Height / 8; y++)
            {
                for (var x = png.Width / 4; x < png.Width * 3 / 4; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    if (r > 230 && g > 230 && b > 230)
                    {
                        white++;
                    }
                }
            }

            Assert.True(white >= 100, $"only {white} near-white pixels where the title should be");
        }
        finally
        {
            // Runs after a failed assertion too, and File.Delete accepts a file that was never
            // written.
            File.Delete(shot);
        }
    }

    [DisplayFact]
    public void The_default_scene_runs_and_leaves_a_picture_and_one_taken_on_the_way()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"crowdbattle-default-{Environment.ProcessId}.png");
        var early = Path.Combine(Path.GetTempPath(), $"crowdbattle-default-early-{Environment.ProcessId}.png");
        try
        {
            var (code, _, err) = DesktopProgram.Run(["--frames", "10", "--size", "640x360", "--screenshot-at", $"4:{early}", "--screenshot", shot]);
            Assert.True(code == 0, $"exit code {code}: {err}");
            Assert.Equal((640, 360), (Png.Read(shot).Width, Png.Read(shot).Height));
            Assert.Equal((640, 360), (Png.Read(early).Width, Png.Read(early).Height));
        }
        finally
        {
            File.Delete(shot);
            File.Delete(early);
        }
    }

    [DisplayFact]
    public void A_scripted_click_walks_the_fog_demo_player_to_the_clicked_ground_and_the_fog_clears_round_it_only()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"crowdbattle-fog-{Environment.ProcessId}.png");
        var start = Path.Combine(Path.GetTempPath(), $"crowdbattle-fog-start-{Environment.ProcessId}.png");
        try
        {
            var (code, _, err) = DesktopProgram.Run(["--scene", "fog", "--frames", "200", "--click", "60:900,250", "--screenshot-at", $"55:{start}", "--screenshot", shot]);
            Assert.True(code == 0, $"exit code {code}: {err}");

            // Before the click: the ground round the player (in the middle) is clear; the ground behind the wall in
            // front of it (the player's +z side is the bottom of the screen) and far to the side is under the fog.
            var before = Png.Read(start);
            Assert.True(Ground(before, 640, 450) > 100, "no clear ground round the player");
            Assert.True(Ground(before, 640, 605) < 50, "no fog behind the wall");
            Assert.True(Ground(before, 150, 350) < 50, "no fog out of the player's sight");

            // The player is the only strong blue in the picture; it started in the middle (640, 360).
            var png = Png.Read(shot);
            double sumX = 0, sumY = 0;
            var count = 0;
            for (var y = 0; y < png.Height; y++)
            {
                for (var x = 0; x < png.Width; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    if (b > 120 && b > r + 60 && b > g + 30)
                    {
                        sumX += x;
                        sumY += y;
                        count++;
                    }
                }
            }

            Assert.True(count > 100, $"only {count} blue pixels");
            // It stands on the clicked ground, its body drawn a little above the point.
            Assert.InRange(sumX / count, 870.0, 930.0);
            Assert.InRange(sumY / count, 200.0, 255.0);

            // The fog went with it: clear beside it, closed again where it started.
            Assert.True(Ground(png, 1080, 280) > 100, "no clear ground round the walked player");
            Assert.True(Ground(png, 640, 450) < 50, "the fog did not close behind the player");
        }
        finally
        {
            File.Delete(shot);
            File.Delete(start);
        }
    }

    // The mean green of a 9 × 9 patch: the field's lit grass is above 140, under the fog below 30.
    private static double Ground(Png png, int cx, int cy)
    {
        var sum = 0;
        for (var y = cy - 4; y <= cy + 4; y++)
        {
            for (var x = cx - 4; x <= cx + 4; x++)
            {
                sum += png[x, y].G;
            }
        }

        return sum / 81.0;
    }

    [DisplayFact]
    public void The_benchmark_runs_briefly_and_reports_its_rate()
    {
        var (code, output, err) = DesktopProgram.Run(["--bench", "--frames", "40"]);
        Assert.True(code == 0, $"exit code {code}: {err}");
        // Of the 40 frames asked for, the report must count 30. The size is not passed, so
        // 1280x720 is the benchmark's own.
        Assert.Matches(@"bench: 1280x720, 300 figures, 30 frames in [0-9.]+ s: [0-9.]+ frames per second", output);
    }

    [DisplayFact]
    public void The_benchmark_with_the_fog_reports_the_fog_demos_rate_beside_the_figures()
    {
        var (code, output, err) = DesktopProgram.Run(["--bench", "fog", "--frames", "40"]);
        Assert.True(code == 0, $"exit code {code}: {err}");
        Assert.Matches(@"bench: 1280x720, 300 figures, 30 frames in [0-9.]+ s: [0-9.]+ frames per second", output);
        Assert.Matches(@"bench fog: 1280x720, fog demo with the fog on, the player walking, 30 frames in [0-9.]+ s: [0-9.]+ frames per second .*; [0-9.]+ times the figures' rate", output);
        Assert.DoesNotContain("error", err, StringComparison.Ordinal);
    }
}
