
namespace Fidgetorium.Game;

/// <summary>
/// The game without a window, in a temporary folder for its settings and events (removed on dispose), with
/// configuration tables that replace the shipped ones; for benchmarks and tools.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly string folder;

    /// <param name="tables">Tables by resource name ("stage", "popeverybubble", ...) and their JSON text.</param>
    public HeadlessGame(params (string Name, string Json)[] tables)
    {
        folder = Directory.CreateTempSubdirectory("fidgetorium-headless-").FullName;
        Paths = GamePaths.InFolder(folder);
        Host = new HeadlessHost(new EngineOptions { Settings = FileSettingsStore.InFolder(Paths.ConfigDir) });
        GameSetup.Configure(Host.Engine, Paths);
        foreach (var (name, json) in tables) Host.Engine.Resources.RegisterText("Jsons/" + name, json);
    }

    public HeadlessHost Host { get; }
    public AppPaths Paths { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
