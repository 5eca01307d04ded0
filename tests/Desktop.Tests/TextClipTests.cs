/*
 * Runs the desktop program twice on one seeded match, once with its own names and once with
 * over-long ones, and compares the two screenshots pixel by pixel. A second world, built in the
 * test process with the same scene and size, supplies the rectangles in which names are drawn. A
 * changed pixel must lie in one of those rectangles, and enough pixels must change there to show
 * that the new names were drawn.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class TextClipTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [DisplayFact]
    public void Enemies_with_very_long_names_change_the_picture_only_inside_the_leaderboards_rows()
    {
        // The same match twice, once with names of 76 letters: only the rows' text may differ between the pictures.
        string[] args = ["--started", "--seed", "2", "--frames", "130", "--size", $"{Width}x{Height}"];
        // The first two names have no space to break at and the third has many, so the rows meet
        // both kinds of long text.
        var names = string.Join('\n', new string('W', 76), new string('m', 76), "A name that runs on and on, far past the edge of any row of the board here");
        var plain = Path.Combine(Path.GetTempPath(), $"crowdbattle-names-{Environment.ProcessId}-plain.png");
        var longer = Path.Combine(Path.GetTempPath(), $"crowdbattle-names-{Environment.ProcessId}-long.png");
        try
        {
            var run = DesktopProgram.Run([.. args, "--screenshot", plain]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Err}");
            run = DesktopProgram.RunWithNames(names, [.. args, "--screenshot", longer]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Err}");

            var (a, b) = (Png.Read(plain), Png.Read(longer));
            var rows = RowRectangles();
            int inside = 0, outside = 0;
            (int X, int Y) firstOutside = default;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var (r1, g1, b1, _) = a[x, y];
                    var (r2, g2, b2, _) = b[x, y];
                    // The three channel differences are summed: 8 in each gives 24 and counts as
                    // equal, 9 in each gives 27 and counts as changed.
                    if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) <= 24)
                    {
                        continue;
                    }

                    if (rows.Exists(rect => x >= rect.Left && x < rect.Right && y >= rect.Top && y < rect.Bottom))
                    {
                        inside++;
                    }
                    else if (outside++ == 0)
                    {
                        // The old count is tested before it grows, so only the first stray pixel
                        // is kept for the message.
                        firstOutside = (x, y);
                    }
                }
            }

            // Without this check the test would pass with two identical pictures.
            Assert.True(inside > 200, $"only {inside} pixels of the rows changed with the names: no enemy row to look at");
            Assert.True(outside == 0, $"{outside} pixels outside every row changed with the names, the first at {firstOutside}");
        }
        finally
        {
            File.Delete(plain);
            File.Delete(longer);
        }
    }

    // The rows' and the player label's back images, in window pixels from the top-left, as the arena lays them out.
    private static List<(int Left, int Top, int Right, int Bottom)> RowRectangles()
    {
        var world = new World(2);
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Arena);
        // The board and the player are reached through static members, so they are read only after
        // the arena has loaded.
        var backs = LeaderBoard.instance!.names.ConvertAll(n => n.back!);
        backs.Add(GameCrowd.player!.playersNameTxt!.back!);
        Span<Vector2> c = stackalloc Vector2[4];
        var rects = new List<(int, int, int, int)>();
        foreach (Image back in backs)
        {
            back.GetScreenCorners(c);
            // Screen corners count y from the bottom and pictures from the top, so y is flipped: a
            // top edge at 640 becomes row 80. Rounding outward keeps partly covered edge pixels
            // inside.
            rects.Add(((int)MathF.Floor(c[0].X), (int)MathF.Floor(Height - c[1].Y), (int)MathF.Ceiling(c[2].X), (int)MathF.Ceiling(Height - c[0].Y)));
        }

        return rects;
    }
}
