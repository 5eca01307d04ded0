/*
 * Runs the desktop game from command line to exit code. Main parses the options, builds the world
 * and registers the scenes, and only then settles the scene name, because a name can be checked
 * only against registered scenes. Display and font are looked for before the window is made, so
 * each failure gets its own message. Print passes on the world's log throughout, and NoWindow
 * turns a failed start into exit code 1.
 */
using Engine.Core;
using Engine.Services;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Desktop;

/// <summary>Starts the window; exits 2 on a bad option and 1 when the window or font cannot be had.</summary>
internal static class Program
{
    private const string XvfbHint = "xvfb-run -a dotnet run --project src/Desktop -c Release";

    /// <summary>The program's variable that points the analytics record elsewhere than beside the stored settings.</summary>
    private const string AnalyticsVariable = "ANALYTICS";

    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"CrowdBattle.Desktop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        var world = new World(options.Seed) { App = new AppIdentity(GameScenes.ApplicationName) };
        // Subscribed before the systems and scenes are added, so that what they log while being
        // set up is printed too.
        world.Log.Written += Print;
        if (world.App.Variable(AnalyticsVariable) is { } analytics)
        {
            world.AddSystem(new Analytics(world, analytics));
        }

        // The game's start-up configures the tweens once and registers its scenes, before the first scene loads.
        Scenes.Register(world, new ArenaOptions { StartMatch = options.Started, Fight = options.Fight, Autopilot = options.Autopilot });
        // The bench option wins over a named scene. Default asks the world whether the arena is
        // registered, so this has to follow Register.
        var scene = options.Bench ? Scenes.Bench : options.Scene ?? Scenes.Default(world);
        if (!world.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"CrowdBattle.Desktop: no scene named '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return 2;
        }

        if (DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine($"CrowdBattle.Desktop: no display ({noDisplay}); run it under a virtual one: {XvfbHint}");
            return 1;
        }

        var font = FontLocator.Find();
        if (font is null)
        {
            Console.Error.WriteLine(
                $"CrowdBattle.Desktop: no TrueType font found (asked fontconfig and the usual paths); install one, e.g. apt-get install {FontLocator.Package}");
            return 1;
        }

        // Declared outside the try so that the using block below can own it; when the constructor
        // throws there is no game to dispose here.
        DesktopGame game;
        try
        {
            game = new DesktopGame(options, world, scene, font);
        }
        catch (Exception e)
        {
            return NoWindow(e);
        }

        using (game)
        {
            try
            {
                game.Run();
            }
            catch (Exception e) when (!game.Started)
            {
                // Before the game has started, an exception counts as a failure to open the window
                // and gets the short message; later ones are printed whole, with their stack
                // trace.
                return NoWindow(e);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"CrowdBattle.Desktop: the game stopped: {e}");
                return 1;
            }
        }

        if (game.ScreenshotError is not null)
        {
            Console.Error.WriteLine($"CrowdBattle.Desktop: could not write the screenshot: {game.ScreenshotError}");
            return 1;
        }

        return 0;
    }

    private static void Print(LogEntry entry)
    {
        // Information goes to standard output and the rest to standard error, where any level
        // other than Error is labelled a warning.
        if (entry.Level == LogLevel.Info)
        {
            Console.WriteLine(entry.Message);
        }
        else
        {
            Console.Error.WriteLine($"{(entry.Level == LogLevel.Error ? "error" : "warning")}: {entry.Message}");
        }
    }

    private static int NoWindow(Exception e)
    {
        // SDL or OpenGL could not start: say so in one line instead of a crash dump.
        Console.Error.WriteLine(
            $"CrowdBattle.Desktop: could not open a window ({e.GetType().Name}: {e.Message.Trim()}); without a display run it under a virtual one: {XvfbHint}");
        return 1;
    }
}
