using Fidgetorium.Engine;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>Installs the desktop stand-ins of the phone services: the native layer and the house-ad provider.</summary>
public static class DesktopServices
{
    public static void Install(GameEngine engine, AppPaths paths)
    {
    }
}
