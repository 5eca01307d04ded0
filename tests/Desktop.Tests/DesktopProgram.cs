using System.Diagnostics;
using System.Reflection;

namespace CrowdBattle.Desktop.Tests;

/// <summary>Runs the built window program as a child process.</summary>
internal static class DesktopProgram
{
    /// <summary>
    /// Single throws unless the test assembly carries exactly one such metadata entry. This
    /// property hides the System.IO class of the same name, hence the full names below.
    /// </summary>
    public static string Path { get; } = typeof(DesktopProgram).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopProgram").Value!;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Runs the program with <paramref name="args"/>; <paramref name="withoutDisplay"/> hides the display from it, and
    /// <paramref name="display"/> (with it) names another one.
    /// </summary>
    public static (int ExitCode, string Out, string Err) Run(IEnumerable<string> args, bool withoutDisplay = false, string? display = null) =>
        Run(Path, args, withoutDisplay, display);

    /// <summary>Runs a copy of the program whose names resource holds <paramref name="names"/>.</summary>
    public static (int ExitCode, string Out, string Err) RunWithNames(string names, IEnumerable<string> args)
    {
        using var copy = new Engine.Services.TemporaryFolder("crowdbattle-desktop-copy");
        var built = System.IO.Path.GetDirectoryName(Path)!;
        foreach (var file in Directory.GetFiles(built))
        {
            File.Copy(file, copy.File(System.IO.Path.GetFileName(file)));
        }

        // The native libraries are only read: the copy may share them.
        Directory.CreateSymbolicLink(copy.File("runtimes"), System.IO.Path.Combine(built, "runtimes"));
        var texts = Directory.CreateDirectory(System.IO.Path.Combine(copy.Path, "Resources", "TextFiles"));
        File.WriteAllText(System.IO.Path.Combine(texts.FullName, "names.txt"), names);
        return Run(copy.File(System.IO.Path.GetFileName(Path)), args, withoutDisplay: false, display: null);
    }

    private static (int ExitCode, string Out, string Err) Run(string program, IEnumerable<string> args, bool withoutDisplay, string? display)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The program's stored progress and analytics go to a folder of this run, never the user's own.
        using var data = new Engine.Services.TemporaryFolder("crowdbattle-desktop-tests");
        start.Environment["CROWDBATTLE_SETTINGS"] = data.File("settings.json");
        start.Environment["CROWDBATTLE_ANALYTICS"] = data.File("analytics.jsonl");

        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null)
            {
                start.Environment["DISPLAY"] = display;
            }
        }

        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException($"the window program did not finish: {string.Join(' ', args)}");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>An X display name that nothing serves on this machine.</summary>
    public static string UnservedDisplay()
    {
        var n = 5500;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
        {
            n++;
        }

        return $":{n}";
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        // Reuses the dotnet executable already running the tests when there is one, and otherwise
        // relies on the search path.
        return self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
