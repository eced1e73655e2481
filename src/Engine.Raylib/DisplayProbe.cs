using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before Raylib tries: without a display its window layer fails
/// inside native code and takes the process down. On Linux the window layer speaks X11 only (a Wayland desktop
/// serves it through XWayland), so a display is an X server that accepts a connection at $DISPLAY. Windows and
/// macOS always have one.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when a window can open; the environment is read only through <paramref name="getEnv"/>.</summary>
    public static bool Available(Func<string, string?> getEnv)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string? display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return false;
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException) { return false; }       // no X client library: no X display either
        catch (EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
