using System.Globalization;
using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.Balloons;
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Games.DiceRolling;
using Fidgetorium.Game.Games.GlassSmashing;
using Fidgetorium.Game.Games.GlassWiping;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Games.NailHammering;
using Fidgetorium.Game.Games.TargetFinding;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// The window's own devices, still polled every frame as in play (their cost stays in the frame), with what a script
/// sets delivered to the engine in their place: the frame benchmark plays levels through the engine's input path,
/// gestures, interface pointer events and the virtual accelerometer, the way the headless bots do.
/// </summary>
public sealed class ScriptedOverDevice : IInputDevice
{
    readonly IInputDevice? real;
    readonly DeviceSnapshot discarded = new();

    public ScriptedOverDevice(IInputDevice? real) { this.real = real; }

    /// <summary>What the engine reads.</summary>
    public ScriptedInputDevice Script { get; } = new();

    public void Poll(DeviceSnapshot into)
    {
        if (real != null)
        {
            discarded.Clear();
            real.Poll(discarded);
        }
        Script.Poll(into);
    }

    public void Rumble(float strength, float seconds) => real?.Rumble(strength, seconds);
}

/// <summary>
/// A scripted player of one game's level for the frame benchmark: until the round is being played it taps where the
/// round's first touch goes (again every few frames: a round waits for that touch only once its hint is up), lets go,
/// and from then on sets the input of every frame before the frame runs, paced over the frames it is given so that the
/// level is played all along and not won before the last of them (a sheet row left unpopped, a pane wiped only so far,
/// one glass never aimed at, the dice never left to settle, the ball kept in the maze's first corridor). Where a level
/// would run out on its own (the clock on a slow machine, the glass game's balls) the drive gives it back between
/// frames and counts it. The benchmark watches for the level ending anyway and plays it again from the start.
/// </summary>
public abstract class PlayDrive
{
    /// <summary>The clock is given back when it is down to this many seconds.</summary>
    public const int ClockReserve = 5;
    /// <summary>The starting tap: held this many frames of every <see cref="TapPeriod"/>.</summary>
    const int TapHeld = 2, TapPeriod = 6;

    protected GameEngine Engine { get; private set; } = null!;
    protected ScriptedInputDevice Device { get; private set; } = null!;
    /// <summary>Frames the drive paces its play over, from the first frame after the round started.</summary>
    protected int Total { get; private set; }
    /// <summary>The game of the level being played.</summary>
    protected BaseScene? Level { get; set; }
    int clockRefills, playFrom;

    /// <summary>The drive for a level scene, or null when that game has none yet.</summary>
    public static PlayDrive? For(string scene) => scene switch
    {
        PopEveryBubble.SceneName => new BubbleSweep(),
        WipeGlass.SceneName => new PaneWipe(),
        SmashingGlass.SceneName => new GlassThrows(),
        RollDice_Game.SceneName => new DiceShake(),
        GuildingIronBall_Game.SceneName => new MazeTilt(),
        Games.MatchingPairs.FindSame_Game.SceneName => new CardTaps(),
        Games.PetalPulling.PullOffPetals_Game.SceneName => new PetalPull(),
        BalloonContor.SceneName => new BalloonStrokes(),
        HammerNails_Game.SceneName => new NailTaps(),
        Games.FaceKneading.KneadFace.SceneName => new Games.FaceKneading.FaceFling(),
        Games.PencilSharpening.SPTouchManager.SceneName => new PencilStrokes(),
        Games.Golf.GolfScript.SceneName => new GolfPutts(),
        FindTarget.SceneName => new PilePush(),
        _ => null,
    };

    /// <summary>How the level is played, for the report.</summary>
    public abstract string What { get; }

    /// <summary>Called with the level up: the drive finds its game and what it aims at, to play <paramref name="playFrames"/> frames.</summary>
    public void Begin(GameEngine engine, ScriptedInputDevice device, int playFrames)
    {
        Engine = engine;
        Device = device;
        Total = Math.Max(1, playFrames);
        clockRefills = 0;
        playFrom = -1;
        Device.ReleaseAll();
        Start();
    }

    /// <summary>Finds the level's game (<see cref="Level"/>) and what the drive aims at.</summary>
    protected abstract void Start();

    /// <summary>Where the round's first touch goes.</summary>
    protected virtual Vector2 StartTap => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    /// <summary>How far the first touch slides while held (a round that a swipe starts needs one).</summary>
    protected virtual Vector2 StartSlide => Vector2.Zero;

    /// <summary>The round is being played (its first touch started it, and the drive has let go of that tap).</summary>
    public bool Playing => playFrom >= 0;

    /// <summary>Sets the input of the next frame (<paramref name="frame"/> counts every frame since <see cref="Begin"/>).</summary>
    public void Before(int frame)
    {
        if (playFrom < 0)
        {
            if (Level is { IsAlive: true, isStart: true }) playFrom = frame + 1; // this frame lets go of the tap
            Device.PointerPosition = StartTap + (frame % TapPeriod == TapHeld - 1 ? StartSlide : Vector2.Zero);
            Device.SetButton(MouseButton.Left, playFrom < 0 && frame % TapPeriod < TapHeld);
            return;
        }
        if (Level is { IsAlive: true, totalTime: > 2 * ClockReserve, currTime: <= ClockReserve } level)
        {
            level.currTime = level.totalTime;
            clockRefills++;
        }
        Drive(frame - playFrom);
    }

    /// <summary>Sets the input of play frame <paramref name="frame"/> (0 to <see cref="Total"/> − 1).</summary>
    protected abstract void Drive(int frame);

    /// <summary>What the drive did (pops, throws, distance rolled), for the report.</summary>
    public string Done => Report() + (clockRefills > 0 ? $"; the clock given back {clockRefills} time(s)" : "");

    protected abstract string Report();

    protected Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Camera.MainOf(Engine) ?? throw new InvalidOperationException("the level has no main camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    protected static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A finger sweeping the bubble sheet row by row, back and forth, one stroke a row through the bubble centres, paced
/// so the rows last the whole drive. The last row and any row with a red bubble are left alone: the sheet is never
/// cleared and nothing red is touched.
/// </summary>
sealed class BubbleSweep : PlayDrive
{
    readonly List<(Vector2 From, Vector2 To)> rows = new();
    PopEveryBubble? game;
    int popsAtStart;

    public override string What => "a finger sweeping the sheet row by row";

    protected override Vector2 StartTap => rows[0].From;

    protected override void Start()
    {
        Level = game = PopEveryBubble.I ?? throw new InvalidOperationException("the bubble level is not running");
        var builder = PopManager.I ?? throw new InvalidOperationException("the bubble level has no sheet");
        popsAtStart = game.currPetals;
        int first = builder.nameI - PopManager.Bubbles + 1;
        rows.Clear();
        for (int row = 0; row < PopManager.Rows - 1; row++)
        {
            bool red = false;
            Vector2 left = default, right = default;
            for (int column = 0; column < PopManager.Columns; column++)
            {
                var bubble = GameObject.Find(ConfigNumber.Format(first + row * PopManager.Columns + column));
                if (bubble == null || bubble.CompareTag(PopManager.RedTag)) { red = true; break; }
                var at = ScreenPointOf(bubble.Transform.Position);
                if (column == 0) left = at;
                right = at;
            }
            if (red) continue;
            rows.Add(rows.Count % 2 == 0 ? (left, right) : (right, left));
        }
        if (rows.Count == 0) throw new InvalidOperationException("the bubble sheet has no row to sweep");
    }

    protected override void Drive(int frame)
    {
        int perRow = Math.Max(4, Total / rows.Count);
        int row = frame / perRow, at = frame - row * perRow;
        if (row >= rows.Count) { Device.SetButton(MouseButton.Left, false); return; } // the rows are done
        var (from, to) = rows[row];
        // A stroke: down at the row's first bubble, across, up at its last one (its final frame).
        Device.PointerPosition = Vector2.Lerp(from, to, Math.Min(1f, at / (float)(perRow - 2)));
        Device.SetButton(MouseButton.Left, at < perRow - 1);
    }

    protected override string Report() => F($"{game!.currPetals - popsAtStart} of {game.totalPetals} bubbles popped over {rows.Count} rows");
}

/// <summary>
/// A finger wiping the pane back and forth from its top down, in rows a brush width apart, paced so that by the last
/// frame it has come down to <see cref="Share"/> of the pane (short of what completes it). The first touch is a tap on
/// the wall beside the window, which starts the clock, as a player does once the hint shows.
/// </summary>
sealed class PaneWipe : PlayDrive
{
    /// <summary>How far down the pane the rows go by the last frame.</summary>
    const float Share = 0.7f;
    EraseMask? pane;
    float left, right, top, step;
    int strokes;

    public override string What => "a finger wiping the pane back and forth, top down";

    protected override void Start()
    {
        var game = WipeGlass.I ?? throw new InvalidOperationException("the glass-wiping level is not running");
        Level = game;
        pane = game.panes?.pane1 ?? throw new InvalidOperationException("the glass-wiping level has no pane");
        var rect = pane.GetComponent<RectTransform>()!.GetScreenRect();
        float k = Engine.Screen.CanvasScale, margin = 8 * k;
        step = 28 * k;
        left = rect.XMin + margin;
        right = rect.XMax - margin;
        top = rect.YMax - margin;
        strokes = Math.Max(1, (int)((rect.Height - 2 * margin) * Share / step) + 1);
    }

    protected override Vector2 StartTap => new(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.04f);

    protected override void Drive(int frame)
    {
        float u = frame / (float)Total * strokes;
        int stroke = Math.Min((int)u, strokes - 1);
        float along = Math.Clamp(u - stroke, 0f, 1f);
        float x = stroke % 2 == 0 ? left + (right - left) * along : right - (right - left) * along;
        Device.PointerPosition = new Vector2(x, top - stroke * step);
        Device.SetButton(MouseButton.Left, true);
    }

    protected override string Report() => F($"{pane!.fate:0} % of the pane wiped at its last measurement");
}

/// <summary>
/// Taps throwing a ball every 20 frames at the glass, in turn at every target but the last, which stays
/// whole so the round is never cleared. Before each throw the broken targets are put back and the balls topped up to
/// two, so the round neither ends nor runs out.
/// </summary>
sealed class GlassThrows : PlayDrive
{
    const int Period = 20;
    readonly List<GameObject> targets = new();
    SmashingGlass? game;
    int throws, restored, topUps;

    public override string What => "taps throwing a ball at the glass every 20 frames";

    protected override Vector2 StartTap => ScreenPointOf(targets[0].Transform.Position);

    protected override void Start()
    {
        Level = game = SmashingGlass.I ?? throw new InvalidOperationException("the glass level is not running");
        targets.Clear();
        MouseInstantiate.FindShownTargets(targets);
        if (targets.Count < 2) throw new InvalidOperationException($"the glass level shows {targets.Count} target(s); the drive needs two");
        throws = restored = topUps = 0;
    }

    protected override void Drive(int frame)
    {
        int phase = frame % Period;
        if (phase == 0)
        {
            for (int i = 0; i < targets.Count - 1; i++)
                if (targets[i].IsAlive && !targets[i].ActiveSelf) { targets[i].SetActive(true); restored++; }
            if (game!.SpNum < 2) { game.SpNum = 2; topUps++; }
            var aim = targets[throws++ % (targets.Count - 1)];
            Device.PointerPosition = ScreenPointOf(aim.Transform.Position);
            Device.SetButton(MouseButton.Left, true);
        }
        else if (phase == 2) Device.SetButton(MouseButton.Left, false);
    }

    protected override string Report() => F($"{throws} throws, {restored} broken targets put back, balls topped up {topUps} time(s)");
}

/// <summary>
/// The dice shaken (Space, the shake input) every 0.6 s of real time while the device is tilted left and right
/// (arrow keys, every 0.8 s) and away and back (every 1.4 s): the dice never lie still long enough to be read.
/// </summary>
sealed class DiceShake : PlayDrive
{
    RollDice_Game? game;
    double startTime;
    int shakes, lastShake;
    float travelled;
    readonly Vector3[] last = new Vector3[3];

    public override string What => "shaking every 0.6 s while tilting left/right and away/back";

    protected override void Start()
    {
        Level = game = RollDice_Game.gameInstane ?? throw new InvalidOperationException("the dice level is not running");
        startTime = Engine.Time.RealTime;
        shakes = 0;
        lastShake = -1;
        travelled = 0;
        Dice(last, add: false);
    }

    protected override void Drive(int frame)
    {
        Dice(last, add: true);
        double t = Engine.Time.RealTime - startTime;
        bool right = (int)(t / 0.8) % 2 == 0, away = (int)(t / 1.4) % 2 == 0;
        Device.SetKey(Key.Right, right);
        Device.SetKey(Key.Left, !right);
        Device.SetKey(Key.Up, away);
        Device.SetKey(Key.Down, !away);
        int shake = (int)(t / 0.6);
        bool press = shake != lastShake && !Device.IsKeyHeld(Key.Space);
        Device.SetKey(Key.Space, press);
        if (press) { lastShake = shake; shakes++; }
    }

    void Dice(Vector3[] positions, bool add)
    {
        int i = 0;
        foreach (var die in game!.blockDic.Values)
        {
            if (i == positions.Length) break;
            if (!die.IsAlive) continue;
            var p = die.Transform.Position;
            if (add) travelled += Vector3.Distance(p, positions[i]);
            positions[i++] = p;
        }
    }

    protected override string Report() => F($"{shakes} shakes; the dice travelled {travelled:0.0} units; {game!.currNum} round(s) read and cleared");
}

/// <summary>
/// The maze tilted left and right (arrow keys) every second of real time, never away or back: the ball rolls to and
/// fro along its first corridor and knocks on its ends (in the first level that corridor leads neither to the hole nor
/// onto glass).
/// </summary>
sealed class MazeTilt : PlayDrive
{
    GuildingIronBall_Game? game;
    double startTime;
    Vector3 lastBall;
    float travelled;

    public override string What => "tilting left and right every second";

    protected override void Start()
    {
        Level = game = GuildingIronBall_Game.gameInstane ?? throw new InvalidOperationException("the maze level is not running");
        startTime = Engine.Time.RealTime;
        travelled = 0;
        lastBall = game.ball?.Transform.Position ?? Vector3.Zero;
    }

    protected override void Drive(int frame)
    {
        if (game!.ball is { IsAlive: true } ball)
        {
            var p = ball.Transform.Position;
            travelled += Vector3.Distance(p, lastBall);
            lastBall = p;
        }
        bool right = (int)((Engine.Time.RealTime - startTime) / 1.0) % 2 == 0;
        Device.SetKey(Key.Right, right);
        Device.SetKey(Key.Left, !right);
    }

    protected override string Report() => F($"the ball rolled {travelled:0.0} units");
}

/// <summary>
/// Strokes on the pump, pressed again as each stroke runs out, let go just under the balloon's band and pressed again
/// once it has sagged: the balloon is pumped all along and never matched.
/// </summary>
sealed class BalloonStrokes : PlayDrive
{
    BalloonContor? game;
    Vector2 pump;
    int strokes, pumpedFrames;

    public override string What => "strokes on the pump, the balloon kept just under its band";

    protected override Vector2 StartTap => pump;

    protected override void Start()
    {
        Level = game = BalloonContor.gameInstane ?? throw new InvalidOperationException("the balloon level is not running");
        var handle = GameObject.Find("handle") ?? throw new InvalidOperationException("the balloon level has no pump handle");
        pump = ScreenPointOf(handle.Transform.Position);
        strokes = pumpedFrames = 0;
    }

    protected override void Drive(int frame)
    {
        var g = game!;
        float low = g.leveSize - BalloonStages.Band, ratio = g.Ratio;
        bool held = Device.IsButtonHeld(MouseButton.Left);
        bool want = held ? ratio < low - 0.06f : ratio < low - 0.22f;
        if (held && g.timer > BalloonStages.PumpPeriod) want = false; // the stroke ran out: let go to press again
        if (want && !held) strokes++;
        if (want) pumpedFrames++;
        Device.PointerPosition = pump;
        Device.SetButton(MouseButton.Left, want);
    }

    protected override string Report() => F($"{strokes} strokes, pumping in {pumpedFrames} frames; the balloon at {game!.Ratio:0.00} of its frame's {game.leveSize:0.00}");
}

/// <summary>
/// A tap every 0.3 s of game time, a brisk player (a swing lasts about 0.17 s): each on the next nail, in turn, that still
/// stands out, until one blow is left in the round, which is never struck (the round is never cleared); from then on the
/// taps knock on a bare block. The hammer swings through the whole drive, nails go flush with their bursts.
/// </summary>
sealed class NailTaps : PlayDrive
{
    const float Period = 0.3f;
    HammerNails_Game? game;
    double startTime;
    int taps, knocks, next, lastTap = -1;

    public override string What => "a tap on a nail every 0.3 s, all but the round's last blow";

    protected override Vector2 StartTap => new(4, Engine.Screen.Height * 0.45f);

    protected override void Start()
    {
        Level = game = HammerNails_Game.gameInstane ?? throw new InvalidOperationException("the nail level is not running");
        startTime = Engine.Time.Time;
        taps = knocks = next = 0;
        lastTap = -1;
    }

    protected override void Drive(int frame)
    {
        int tap = (int)((Engine.Time.Time - startTime) / Period);
        if (tap == lastTap)
        {
            Device.SetButton(MouseButton.Left, false); // the release aims the swing
            return;
        }
        lastTap = tap;
        Device.PointerPosition = Aim();
        Device.SetButton(MouseButton.Left, true);
    }

    Vector2 Aim()
    {
        var nails = game!.ShownNails().ToList();
        for (int i = 0; i < nails.Count; i++)
        {
            var nail = nails[(next + i) % nails.Count];
            if (nail.Num <= 1 || game.totalPetals - game.currPetals <= 1) continue;
            next = (next + i + 1) % nails.Count;
            taps++;
            return ScreenPointOf(nail.head!.Transform.Position);
        }
        knocks++;
        var bare = game.BareSpot() ?? throw new InvalidOperationException("the nail level shows no bare block in clear view");
        return ScreenPointOf(bare.Transform.Position);
    }

    protected override string Report() => F($"{taps} blows on nails, {knocks} knocks on bare wood; {game!.currPetals} of {game.totalPetals} blows of the round landed");
}

/// <summary>
/// The densest pile of the table laid out in place of the level's first one (the frames of the worst pile), then a
/// finger pushing it about: every 24 frames it presses on a decoy's middle (a decoy lies on top there, never the target)
/// and drags it 12 pixels a frame for 16 frames, turning the direction a quarter each stroke.
/// </summary>
sealed class PilePush : PlayDrive
{
    const int Period = 24, Moving = 16;
    const float Step = 12f;
    readonly List<GameObject> decoys = new();
    FindTarget? game;
    Vector2 at, heading;
    int strokes, biggest;

    public override string What => "pushing decoys of the densest pile, one 16-frame drag every 24 frames";

    protected override void Start()
    {
        Level = game = FindTarget.I ?? throw new InvalidOperationException("the target-finding level is not running");
        var pile = Games.SearchPile.CFind.I ?? throw new InvalidOperationException("the target-finding level has no pile");
        var densest = Games.FindTargetModel.gameInstance.All.MaxBy(FindTargetContent.Decoys) ?? throw new InvalidOperationException("the findtarget table is empty");
        pile.MapInit(densest.targetRes, densest.TargetSize, densest.otherRess, densest.otherSizes, densest.otherNums);
        biggest = FindTargetContent.Decoys(densest);
        strokes = 0;
        decoys.Clear();
        for (int k = 1; k <= biggest; k++)
            if (GameObject.Find(ConfigNumber.Format(k)) is { } d) decoys.Add(d);
    }

    protected override void Drive(int frame)
    {
        int phase = frame % Period;
        if (phase == 0)
        {
            var decoy = decoys[(strokes * 37) % decoys.Count];
            at = ScreenPointOf(decoy.Transform.Position);
            heading = (strokes % 4) switch { 0 => new(1, 0), 1 => new(0, 1), 2 => new(-1, 0), _ => new(0, -1) };
            strokes++;
        }
        else if (phase <= Moving) at += heading * Step;
        Device.PointerPosition = at;
        Device.SetButton(MouseButton.Left, phase <= Moving);
    }

    protected override string Report() => F($"{strokes} pushes in a pile of {biggest} decoys; {Games.SearchPile.CFind.I?.dropNum ?? 0} drags counted");
}
