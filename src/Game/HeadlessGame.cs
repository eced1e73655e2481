
namespace Fidgetorium.Game;

/// <summary>
/// The game without a window, in a temporary folder for its settings and events (removed on dispose), with
/// configuration tables that replace the shipped ones; for benchmarks and tools.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly string folder;
    readonly FileSettingsStore store;

    /// <param name="tables">Tables by resource name ("stage", "popeverybubble", ...) and their JSON text.</param>
    public HeadlessGame(params (string Name, string Json)[] tables)
    {
        folder = Directory.CreateTempSubdirectory("fidgetorium-headless-").FullName;
        Paths = GamePaths.InFolder(folder);
        store = FileSettingsStore.InFolder(Paths.ConfigDir);
        store.WriteBehind = true; // as the game's window writes it
        Host = new HeadlessHost(new EngineOptions { Settings = store });
        GameSetup.Configure(Host.Engine, Paths);
        foreach (var (name, json) in tables) Host.Engine.Resources.RegisterText("Jsons/" + name, json);
    }

    public HeadlessHost Host { get; }
    public AppPaths Paths { get; }

    public void Dispose()
    {
        Host.Dispose();
        store.Flush();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
