using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.PencilSharpening;

namespace Fidgetorium.Game.Tests;

/// <summary>A pencil level started from the menu in a one-game stage table, played with the pointer.</summary>
sealed class PencilRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    public SPTouchManager Game => SPTouchManager.gameInstane ?? throw new InvalidOperationException("no pencil level is running");
    public Transform Pencil => GameObject.Find(SPTouchManager.PencilName)!.Transform;

    PencilRig(GameDriver driver) { Driver = driver; }

    static string Stage(int stage) =>
        $"{{\"Datas\":[{{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"13\",\"sence\":\"SharpenPencils\",\"stage\":\"{stage}\",\"icon\":\"\"}}," +
        $"{{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"13\",\"sence\":\"SharpenPencils\",\"stage\":\"{stage}\",\"icon\":\"\"}}]}}";

    /// <summary>Starts the game, presses Play and waits until the first pencil has flown into the sharpener.</summary>
    public static PencilRig Play(int stage = 1)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage(stage) });
        driver.Start();
        var backdrop = SPTouchManager.gameInstane;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => SPTouchManager.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        var rig = new PencilRig(driver);
        rig.WaitForPencil();
        return rig;
    }

    public void WaitForPencil() => Assert.True(Driver.RunUntil(() => Game.totalTime > 0 && Game.TeachOpen2 == 0, 2f), "the pencil arrives");

    /// <summary>Where the pencil's middle shows on screen (a finger starts its swipe there).</summary>
    public Vector2 PencilPoint()
    {
        var cam = Camera.MainOf(Engine)!;
        var p = cam.WorldToScreenPoint(Pencil.Position - new Vector3(PencilScenes.PencilLength * 0.3f, 0, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One stroke of the finger from the pencil: <paramref name="frames"/> frames of 20 px each way (dx, dy), then release.</summary>
    public void Swipe(int dx = 1, int dy = 0, int frames = 8)
    {
        var from = PencilPoint();
        Host.Press(from);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Host.MoveTo(from + new Vector2(dx, dy) * 20f * i);
            Host.Step();
        }
        Host.Release();
        Host.Step();
    }

    /// <summary>Right swipes until the current pencil is used up and the next one is on its way; the number of swipes.</summary>
    public int SharpenOne()
    {
        int before = Game.currNum;
        for (int n = 1; n <= 40; n++)
        {
            Swipe();
            if (Game.currNum > before) return n;
        }
        throw new InvalidOperationException("40 swipes did not use up the pencil");
    }

    public void Dispose() => Driver.Dispose();
}
