using System.Runtime.InteropServices;

namespace CrowdBattle.Desktop;

/// <summary>Tells whether the X display that DISPLAY names answers, before a window is asked of it.</summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Null when the window may open there; otherwise why it cannot. Given a display that does not answer, the window
    /// library falls back to drawing off screen and runs unseen for ever, so this is asked first.
    /// </summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland) ? "DISPLAY is not set" : null;
        }

        if (!string.IsNullOrEmpty(wayland))
        {
            // The window may go to the Wayland compositor instead.
            return null;
        }

        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"DISPLAY={display} points at no display that answers";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X client library there is nothing to ask; the window library says what it finds.
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
