using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace CrowdBattle.Desktop;

/// <summary>
/// Asks SDL (MonoGame's desktop window is an SDL window) whether the window is minimised, and confines the mouse
/// to it. SDL is already loaded by MonoGame; this only looks up two of its functions.
/// </summary>
internal static unsafe class WindowState
{
    private const uint Minimized = 0x40;

    private static readonly delegate* unmanaged<IntPtr, uint> GetWindowFlags;
    private static readonly delegate* unmanaged<IntPtr, int, void> SetWindowGrab;

    static WindowState()
    {
        string[] names =
        [
            "libSDL2-2.0.so.0",
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
            "SDL2.dll",
            "libSDL2-2.0.0.dylib",
        ];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
            {
                if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var flags))
                {
                    GetWindowFlags = (delegate* unmanaged<IntPtr, uint>)flags;
                }

                if (NativeLibrary.TryGetExport(lib, "SDL_SetWindowGrab", out var grab))
                {
                    SetWindowGrab = (delegate* unmanaged<IntPtr, int, void>)grab;
                }

                return;
            }
        }
    }

    public static bool IsMinimized(GameWindow window) =>
        GetWindowFlags != null && window.Handle != IntPtr.Zero && (GetWindowFlags(window.Handle) & Minimized) != 0;

    /// <summary>Keeps the mouse inside the window, or lets it go.</summary>
    public static void Grab(GameWindow window, bool grab)
    {
        if (SetWindowGrab != null && window.Handle != IntPtr.Zero)
        {
            SetWindowGrab(window.Handle, grab ? 1 : 0);
        }
    }
}
