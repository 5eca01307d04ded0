/*
 * Finds a font file by asking fontconfig's fc-match for its sans font, and tries a fixed list of
 * paths when that gives nothing usable. Nothing is cached, so each call to Find starts the process
 * again.
 */
using System.Collections.Immutable;
using System.Diagnostics;

namespace CrowdBattle.Desktop;

/// <summary>Finds a system TrueType font: fontconfig first, then well-known paths.</summary>
internal static class FontLocator
{
    public const string Package = "fonts-dejavu-core";

    /// <summary>
    /// Tried in order and the first file that exists wins, so put preferred fonts earlier. Paths of
    /// other systems simply do not exist and are passed over.
    /// </summary>
    private static readonly ImmutableArray<string> KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>The path of a usable sans-serif TrueType font, or null.</summary>
    public static string? Find()
    {
        var fromFontconfig = AskFontconfig();
        if (fromFontconfig is not null)
        {
            return fromFontconfig;
        }

        foreach (var path in KnownPaths)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives null whenever the answer cannot be used, for example a .pfb file, a path that does not
    /// exist or a non-zero exit code, so that Find goes on to the known paths.
    /// </summary>
    private static string? AskFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }

            // Read to the end before waiting: a child blocked on a full output pipe would not
            // exit.
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            // FontStashSharp reads TrueType and OpenType outlines, not bitmap or Type 1 fonts.
            return p.ExitCode == 0 && File.Exists(path)
                && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path
                : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }
}
