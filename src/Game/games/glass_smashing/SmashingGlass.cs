using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// The glass-smashing level: each round sets up standing, turning and sliding glass and gives a number of balls;
/// the round is cleared when no glass is left and lost when the balls run out first. There is no real time limit.
/// </summary>
public sealed class SmashingGlass : BaseScene
{
    public const string SceneName = "SmashingGlass";
    public const string StartClip = "MUSIC/WipeGlass_WipeGlass2";
    public const string GlassClip = "MUSIC/SmashingGlass/boli";
    /// <summary>The four glass sounds' paths (<see cref="GlassClip"/> 1 to 4), made once rather than at every hit.</summary>
    static readonly string[] GlassClips = Enumerable.Range(1, 4).Select(k => GlassClip + ConfigNumber.Format(k)).ToArray();
    /// <summary>How far in front of the camera a dragged object is held.</summary>
    public const float DragDepth = 15f;

    public static SmashingGlass? I => Live.Get<SmashingGlass>();

    public Vector3 deltaPosition;
    /// <summary>Hidden by <see cref="GuideShow"/>. Set in the scene.</summary>
    public GameObject? Guide;
    /// <summary>Plays the glass sounds. Set in the scene.</summary>
    public AudioSource? audioSource;
    public int GameIndex;
    /// <summary>Shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    /// <summary>Element 0 is hidden by <see cref="FE4"/>. Set in the scene.</summary>
    public GameObject?[] FinishEffect = Array.Empty<GameObject?>();
    /// <summary>Balls left in this round.</summary>
    public int SpNum;
    public const string OutOfBallsReason = "Out of balls!";
    bool hintShown;
    public Dictionary<int, string> LevelDic = new();
    public SmashingGlassItem? currSmashingGlassItem;
    /// <summary>The draw of the glass sound; tests put a seeded one here.</summary>
    public Random random = new();

    Action<Gesture>? onTouchStart, onStop, onDragStart, onDrag;
    bool subscribed;

    static SmashingGlassModel Table => SmashingGlassModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onTouchStart = _ => clickGuideImg();
        onStop = _ => PMStop();
        onDragStart = On_DragStart;
        onDrag = On_Drag;
    }

    protected override void OnEnable() => Subscribe();
    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        if (subscribed) return;
        var g = Engine.Gestures;
        g.TouchStart += onTouchStart!;
        g.TouchUp += onStop!;
        g.SwipeEnd += onStop!;
        g.DragStart += onDragStart!;
        g.Drag += onDrag!;
        subscribed = true;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        var g = Engine.Gestures;
        g.TouchStart -= onTouchStart!;
        g.TouchUp -= onStop!;
        g.SwipeEnd -= onStop!;
        g.DragStart -= onDragStart!;
        g.Drag -= onDrag!;
        subscribed = false;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        invokeShowEnd = true;
        guidImgShowAndStart = true;
        igoreBaseTouch = true;
        Live.Set(this);
        showNumWord = true;
        if (audioSource != null) audioSource.Clip = Engine.Resources.LoadSound(StartClip);
        var first = Row(1);
        totalTime = 100000;
        goalNum = first.TotalRound;
        currSmashingGlassItem = currNum == 0 ? first : Row(currNum + 1);
        SpNum = currSmashingGlassItem.BallNum;
        GameIndex = currStage;
        Engine.Physics.Gravity = new Vector3(0, -1.5f, 0);
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        var row = Row(currNum + 1);
        currSmashingGlassItem = row;
        SpNum = row.BallNum;
        LevelDic.Clear();
        var map = SGMapOne.I ?? throw new InvalidOperationException("the glass scene has no SGMapOne");
        map.MapClean();
        map.Fill(row); // the table's start-up check made sure every object has the entries it needs
        map.MapInit();
        MouseInstantiate.I?.MapReInit();
    }

    protected override void checkResult()
    {
        stopTimeCount();
        isWin = !(isTimeout || currNum < goalNum);
        MatchEnd();
    }

    /// <summary>The time display stays as it is: the level has no real clock.</summary>
    protected override void setTime() { }

    protected override void onMatchEndStart() => Unsubscribe();

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ the rounds

    public void InvokeET()
    {
        hintShown = true;
        ET?.SetActive(SpNum > 0);
    }

    /// <summary>The throw hint shows while there is a ball to throw (once it has come up at the start).</summary>
    public void ShowThrowHint(bool ballsLeft)
    {
        if (hintShown && ET != null && ET.IsAlive && ET.ActiveSelf != ballsLeft) ET.SetActive(ballsLeft);
    }

    /// <summary>Sets up the next round.</summary>
    public void MapInvoke() => init3DMap();

    /// <summary>The end of a round: <paramref name="finish"/> 1 cleared it, anything else lost the level.</summary>
    public void GOVER(int finish)
    {
        stopTimeCount();
        if (finish != 1)
        {
            // The last ball missed: the empty ball counter blinks before the panel.
            PlayLosingMoment(OutOfBallsReason, GameObject.Find(GlassScenes.BallPanelName));
            setGoalNum();
            checkResult();
            return;
        }
        currNum += 1;
        setGoalNum();
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        var objects = GameObject.FindGameObjectsWithTag(SGMapOne.MapObjTag);
        if (SpNum >= 1)
        {
            foreach (var go in objects)
            {
                go.Transform.LocalPosition = new Vector3(10000, 10000, 10000);
                GameObject.DestroyImmediate(go);
            }
            Invoke(nameof(MapInvoke), 0.1f);
        }
        else
        {
            foreach (var go in objects) GameObject.DestroyImmediate(go);
            Invoke(nameof(MapInvoke), 0.5f);
        }
    }

    /// <summary>One of the four glass sounds, unless one is playing already.</summary>
    public void PM()
    {
        int n = random.Next(1, 5);
        if (audioSource == null) return;
        audioSource.Clip = Engine.Resources.LoadSound(GlassClips[n - 1]);
        if (!audioSource.IsPlaying) audioSource.Play();
    }

    public void PMStop()
    {
        if (audioSource != null && audioSource.IsPlaying) audioSource.Stop();
    }

    // ------------------------------------------------------------------ dragging

    /// <summary>What a finger may drag: the glass a ball could break, not the room around it.</summary>
    static bool Draggable(GameObject? go) => go != null && go.IsAlive && DesSelf.IsGlass(go.Tag);

    public void On_DragStart(Gesture gesture)
    {
        if (Model.isStop || !Draggable(gesture.PickedObject)) return;
        deltaPosition = gesture.GetTouchToWorldPoint(DragDepth) - gesture.PickedObject!.Transform.Position;
    }

    public void On_Drag(Gesture gesture)
    {
        if (Model.isStop || !Draggable(gesture.PickedObject)) return;
        gesture.PickedObject!.Transform.Position = gesture.GetTouchToWorldPoint(DragDepth) - deltaPosition;
    }

    // ------------------------------------------------------------------ kept for the scene's own buttons

    public void FE() { stopTimeCount(); setGoalNum(); checkResult(); }
    public void dropFlower2() { setGoalNum(); checkResult(); }
    public void FE2() => Invoke(nameof(FE3), 2.8f);
    public void FE3() { setGoalNum(); checkResult(); }
    public void InvokeEnd() { setGoalNum(); checkResult(); }
    public void FE4() { if (FinishEffect.Length > 0) FinishEffect[0]?.SetActive(false); }
    public void STime() => stopTimeCount();
    public void GuideShow() { if (Guide != null && Guide.ActiveSelf) Guide.SetActive(false); }
    public void TouchAction() => clickGuideImg();
    public void Map1() { }
    public void Map2() { }
    public void Map3() { }
    public void InitPop() { }

    // ------------------------------------------------------------------ helpers

    SmashingGlassItem Row(int round) =>
        Table.GetSmashingGlassByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
