using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace CrowdBattle.Desktop;

/// <summary>Asks SDL (which MonoGame's desktop window is) whether the window is minimised.</summary>
internal static partial class WindowState
{
    private const uint Minimized = 0x40;
    private static bool _unavailable;

    public static bool IsMinimized(GameWindow window)
    {
        if (_unavailable || window.Handle == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            return (SdlGetWindowFlags(window.Handle) & Minimized) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [LibraryImport("SDL2", EntryPoint = "SDL_GetWindowFlags")]
    private static partial uint SdlGetWindowFlags(IntPtr window);
}
