using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.PencilSharpening;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The face-kneading level: pull the face's nose (the handle "Player", <see cref="GrabForce"/>), let go, and the kiss
/// it flings must hit the little clouds that show up one after another. Each cloud counts once; the goal is 3, 5 or 7
/// hits by stage, within one clock of 20 s that starts with the first swipe.
/// </summary>
public sealed class KneadFace : BaseScene
{
    public const string SceneName = "KneadFace";
    public const string EnemyTag = "KF_Enemy";
    public const string ScreamClip = "MUSIC/KneadFace_MenScream", ActionClip = "MUSIC/KneadFace_MenAction";
    /// <summary>The stages that have a map of their own; the stage table may route no other stage here.</summary>
    public const int MapCount = 3;
    public const int TimeLimit = 20;

    public static KneadFace? I => Live.Get<KneadFace>();

    /// <summary>The target maps of stages 1, 2 and 3; their children are the targets. Set in the scene.</summary>
    public GameObject?[] KFMap = new GameObject?[MapCount];
    /// <summary>The targets already hit, by name (value "1").</summary>
    public readonly Dictionary<string, string> KFFind = new();
    /// <summary>Plays the scream and the hit sound. Set in the scene.</summary>
    public AudioSource? audioSource;
    public int GameState;
    public int GameIndex;

    Action<Gesture>? onSwipeStart;
    bool subscribed;

    /// <summary>The goal of a stage: 3 hits at stage 1, 5 at stage 2, 7 beyond.</summary>
    public static int GoalOf(int stage) => stage == 1 ? 3 : stage == 2 ? 5 : 7;

    protected override void Awake()
    {
        Live.Set(this);
        onSwipeStart = On_SwipeStart;
    }

    protected override void OnEnable()
    {
        KFFind.Clear();
        GameState = 3;
        if (subscribed) return;
        Engine.Gestures.SwipeStart += onSwipeStart!;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        Engine.Gestures.SwipeStart -= onSwipeStart!;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Live.Set(this);
        showNumIcon = true;
        guidImgShowAndStart = true;
        igoreBaseTouch = true;
        gameType = 5;
        totalTime = TimeLimit;
        goalNum = GoalOf(currStage);
    }

    protected override void init3DMap()
    {
        SPTimeManager.I?.TINIT();
        GameIndex = 3;
        MapInit();
        switch (currStage)
        {
            case 1: Map1(); break;
            case 2: Map2(); break;
            case 3: Map3(); break;
        }
    }

    protected override void checkResult()
    {
        if (isTimeout) isWin = false;
        else if (currNum < goalNum) return;
        else
        {
            isWin = true;
            // The last cloud's happy look and the face's smile show before the result panel.
            GrabForce.I?.ShowFace(0);
            invokeShowEnd = true;
            showEndTime = 0.8f;
        }
        MatchEnd();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ the maps

    /// <summary>Every target of every map shows its normal look.</summary>
    public void MapInit()
    {
        foreach (var map in KFMap)
        {
            if (map == null) continue;
            foreach (var child in map.Transform.Children)
            {
                if (child.GameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = true;
                if (child.ChildCount > 0) child.GetChild(0).GameObject.SetActive(false);
            }
        }
    }

    public void Map1() => ShowMap(0);
    public void Map2() => ShowMap(1);
    public void Map3() => ShowMap(2);

    void ShowMap(int index)
    {
        for (int i = 0; i < KFMap.Length; i++) KFMap[i]?.SetActive(i == index);
    }

    /// <summary>Shows the first target of the stage's map that has not been hit yet (stages 1 to 3 only).</summary>
    public void UpdateMap()
    {
        if (currStage < 1 || currStage > MapCount || KFMap[currStage - 1] is not { } map) return;
        foreach (var child in map.Transform.Children)
        {
            if (KFFind.ContainsKey(child.Name)) continue;
            child.GameObject.SetActive(true);
            return;
        }
    }

    /// <summary>One target was hit for the first time.</summary>
    public void dropFlower()
    {
        currNum++;
        setGoalNum();
        checkResult();
    }

    /// <summary>The scream while the nose is pulled. It goes on while the pull goes on and starts again once it has ended.</summary>
    public void PM()
    {
        if (audioSource == null) return;
        var clip = Engine.Resources.LoadSound(ScreamClip);
        if (audioSource.Clip == clip && audioSource.IsPlaying) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>The hit sound, cutting off the scream.</summary>
    public void PM2()
    {
        if (audioSource == null) return;
        audioSource.Clip = Engine.Resources.LoadSound(ActionClip);
        audioSource.Play();
    }

    public void InitMe() => init3DMap();

    /// <summary>The first swipe takes the guide away and starts the clock.</summary>
    public void On_SwipeStart(Gesture gesture) => clickGuideImg();
}
