
namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// Installs the desktop stand-ins of the phone services on an engine: the native layer (registered under the
/// bridge's class name), the house-ad provider (as <see cref="SDKManager.Ads"/>) and the splash screen, shown
/// at once so it is there from the window's first frame. Both services are moved on at the end of every frame.
/// </summary>
public static class DesktopServices
{
    public static void Install(GameEngine engine, AppPaths paths)
    {
        engine.MakeCurrent();
        var native = new DesktopNativeLayer(engine, new EventsFile(paths.EventsFile, engine.Log));
        NativeClasses.Of(engine).Register(TzFrameworkBridge.sPackage + "." + TzFrameworkBridge.sClassName, native);
        engine.Services.Set(native);

        var ads = new HouseAdProvider(engine);
        SDKManager.Ads = ads;
        engine.Services.Set(ads);

        native.Splash = SplashScreen.Show(engine);

        engine.FrameEnded += () =>
        {
            // The frame is over: nothing here may throw into the host's loop.
            try
            {
                native.DeliverAnswers();
                ads.Tick();
            }
            catch (Exception ex) { engine.Log.Exception(ex); }
        };
    }

    /// <summary>The desktop native layer installed on <paramref name="engine"/>, or null.</summary>
    public static DesktopNativeLayer? NativeOf(GameEngine engine) => engine.Services.Find<DesktopNativeLayer>();

    /// <summary>The house-ad provider installed on <paramref name="engine"/>, or null.</summary>
    public static HouseAdProvider? AdsOf(GameEngine engine) => engine.Services.Find<HouseAdProvider>();
}
