using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.GlassWiping;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// A glass-wiping level started the way a player starts it (menu, play), with its own one-stage tables, and a bot
/// finger that wipes a pane in overlapping rows.
/// </summary>
sealed class WipeGlassRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    public WipeGlass Game => WipeGlass.I ?? throw new InvalidOperationException("no glass-wiping level is running");

    WipeGlassRig(GameDriver driver) { Driver = driver; }

    const string Stage = "{\"Datas\":[" +
        "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"1\",\"sence\":\"WipeGlass\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"1\",\"sence\":\"WipeGlass\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>A "wipeglass" table of stage 1: one round per pane count, against one clock of <paramref name="totalTime"/> s.</summary>
    public static string Table(int totalTime, params int[] panes) => Table(totalTime, panes.Select(n => (n, "garden")).ToArray());

    public static string Table(int totalTime, params (int Panes, string Background)[] rounds) =>
        "{\"Datas\":[" + string.Join(",", rounds.Select((r, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{rounds.Length}\",\"totalTime\":\"{totalTime}\",\"windowsNums\":\"{r.Panes}\",\"background\":\"{r.Background}\",\"showEndIndex\":\"0\"}}")) + "]}";

    /// <summary>Starts the game at the menu with <paramref name="table"/> and plays level 1.</summary>
    public static WipeGlassRig Play(string table)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["wipeglass"] = table });
        driver.Start();
        var backdrop = WipeGlass.I;
        Assert.NotNull(backdrop); // the level waits frozen behind the menu
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => WipeGlass.I is { } g && g != backdrop && g.currWipeGlassItem != null, 3f), "the level opens");
        return new WipeGlassRig(driver);
    }

    /// <summary>The upper (1) or lower (2) pane, shown or not.</summary>
    public EraseMask Pane(int n) => (n == 1 ? Game.panes?.pane1 : Game.panes?.pane2) ?? throw new InvalidOperationException($"the scene has no pane {n}");

    public GameObject Guide => Game.guide_3d ?? throw new InvalidOperationException("the scene has no tap hint");

    /// <summary>Runs until the round shows the tap hint and waits for a touch.</summary>
    public void WaitForTap() =>
        Assert.True(Driver.RunUntil(() => GameObject.Find(WipeGlass.GuideName) != null, 5f), "the tap hint shows");

    /// <summary>A touch beside the window (on the wall), which starts the clock.</summary>
    public void TouchWall()
    {
        Host.Tap(new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.04f));
    }

    /// <summary>Wipes a pane in overlapping rows, one drag, each row from edge to edge.</summary>
    public void Wipe(EraseMask pane, float share = 1f)
    {
        var rect = pane.GetComponent<RectTransform>()!.GetScreenRect();
        float k = Engine.Screen.CanvasScale;
        float step = 28 * k, margin = 8 * k;
        var path = new List<Vector2>();
        bool right = true;
        float top = rect.YMax - margin, bottom = rect.YMax - (rect.Height - 2 * margin) * share - margin;
        for (float y = top; y >= bottom - 0.01f; y -= step)
        {
            float from = right ? rect.XMin + margin : rect.XMax - margin, to = right ? rect.XMax - margin : rect.XMin + margin;
            int points = (int)MathF.Ceiling(MathF.Abs(to - from) / (20 * k));
            for (int i = 0; i <= points; i++) path.Add(new Vector2(from + (to - from) * i / points, y));
            right = !right;
        }
        Host.Drag(path);
    }

    /// <summary>Wipes a pane clean and runs until it completes (its object hides itself).</summary>
    public void WipeClean(EraseMask pane)
    {
        Wipe(pane);
        Assert.True(Driver.RunUntil(() => !pane.GameObject.ActiveSelf, 4f), $"{pane.Name} completes (wiped {pane.fate} %)");
    }

    public int Events(string name) => Driver.EventNames().Count(n => n == name);

    public void Dispose() => Driver.Dispose();
}
