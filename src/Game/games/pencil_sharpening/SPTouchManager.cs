using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>
/// The pencil-sharpening game: five pencils fly into the sharpener one after another. Every swipe the player starts
/// shortens the pencil; while the finger sweeps to the right the pencil turns in the sharpener, grinds, drops
/// shavings and the camera creeps closer. A used-up pencil brings the next; the fifth wins, the clock alone loses.
/// Later pencils and later stages are harder (<see cref="Hardness"/>). The game has no table of its own.
/// </summary>
public sealed class SPTouchManager : BaseScene
{
    public const string SceneName = "SharpenPencils";
    public const int GameType = 13, Pencils = 5;
    public const string PencilName = "pencil";
    public const string GrindClip = "MUSIC/SharpenPencils/SharpenPencils_PencilSharpener";
    public const string PlainGrindClip = "MUSIC/SharpenPencils_PencilSharpener";
    public const string DoneClip = "MUSIC/SharpenPencils/Done";
    /// <summary>A pencil shorter than this is used up.</summary>
    public const float UsedUp = 0.01f;
    /// <summary>The camera comes no closer than this local z.</summary>
    public const float CameraLimit = 3f;
    /// <summary>The turn, the camera step and the shavings count are given per 1/60 s of swiping (one swipe event at 60 Hz).</summary>
    public const float EventSeconds = 1f / 60f;

    public static SPTouchManager? gameInstane => Live.Get<SPTouchManager>();

    /// <summary>The pencil being sharpened (the object named "pencil"). Set in the scene.</summary>
    public GameObject? target;
    /// <summary>Where a pencil starts and where it rests in the sharpener. Set in the scene.</summary>
    public GameObject? StartPos, EndPos;
    public Camera? C;
    /// <summary>The camera's place at the start of every pencil. Set in the scene.</summary>
    public GameObject? initC;
    /// <summary>The pencil's paint: element 1 at stage 1, element 0 at every other stage. Set in the scene.</summary>
    public Material[] OldAndNew = Array.Empty<Material>();
    /// <summary>The meshes that wear <see cref="OldAndNew"/>. Set in the scene.</summary>
    public MeshRenderer[] OldAndNewTarget = Array.Empty<MeshRenderer>();
    /// <summary>One lump of shavings, where it appears and its scale. Set in the scene.</summary>
    public GameObject? InsObj;
    public GameObject? InsObjT;
    public float tmpPScale = 1f;
    public AudioSource? audioSource;

    public float speedIndex = 6f;
    public float rotateSpeed = 60f;
    public float cameraSpeed = 1f;
    public float radd = 1f;
    public float insAdd;
    public int TeachOpen;
    public int TeachOpen2;
    public Random random = new();

    /// <summary>The sparkle of a finished level. Set in the scene; optional.</summary>
    public ParticleSystem? doneBurst;

    Action<Gesture>? onSwipe, onSwipeStart;
    bool subscribed;

    /// <summary>The hardness (<see cref="speedIndex"/>, <see cref="rotateSpeed"/>) of pencil <paramref name="finished"/> + 1 at a stage.</summary>
    public static (float SpeedIndex, float RotateSpeed) Hardness(int stage, int finished)
    {
        int[] row = stage switch
        {
            1 => new[] { 6, 8, 10, 10, 12 },
            2 => new[] { 6, 8, 10, 13, 15 },
            _ => new[] { 7, 10, 10, 13, 15 },
        };
        int k = row[Math.Clamp(finished, 0, row.Length - 1)];
        return (k, k * 10);
    }

    /// <summary>Seconds for all five pencils at a stage.</summary>
    public static int TimeFor(int stage) => stage switch { 1 => 50, 2 => 55, _ => 60 };

    /// <summary>Swipe starts that use up a pencil of hardness <paramref name="speedIndex"/>.</summary>
    public static int StartsToUseUp(float speedIndex)
    {
        int n = 0;
        float scale = 1f;
        while (scale >= UsedUp) { scale -= 0.9f / speedIndex; n++; }
        return n;
    }

    protected override void Awake()
    {
        Live.Set(this);
        onSwipe = On_Swipe;
        onSwipeStart = On_SwipeStart;
    }

    protected override void OnEnable()
    {
        TeachOpen = 0;
        if (subscribed) return;
        Engine.Gestures.Swipe += onSwipe!;
        Engine.Gestures.SwipeStart += onSwipeStart!;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        Engine.Gestures.Swipe -= onSwipe!;
        Engine.Gestures.SwipeStart -= onSwipeStart!;
        subscribed = false;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Live.Set(this);
        gameType = GameType;
        showNumIcon = true;
        guidImgShowAndStart = true;
        igoreBaseTouch = true;
        totalTime = TimeFor(currStage);
        goalNum = Pencils;
    }

    protected override void init3DMap()
    {
        TeachOpen2 = 1;
        if (currStage == 2) InitGame2();
        else if (currStage == 1) InitGame();
        else InitGame3();
    }

    protected override void checkResult()
    {
        if (isTimeout)
        {
            isWin = false;
            MatchEnd();
            return;
        }
        if (currNum < goalNum) return;
        isWin = true;
        // The last pencil is felt before the panel: a bright ding and a sparkle at the sharpener.
        invokeShowEnd = true;
        showEndTime = 0.8f;
        doneBurst?.Play();
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.PlayOneShot(Engine.Resources.LoadSound(DoneClip));
        }
        MatchEnd();
    }

    protected override void onMatchEndStart() => Unsubscribe();

    protected override void OnDestroyStart()
    {
        Unsubscribe();
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ a pencil

    public void InitGame() => Setup(1);
    public void InitGame2() => Setup(2);
    public void InitGame3() => Setup(3);

    void Setup(int stage)
    {
        cameraSpeed = 1f;
        (speedIndex, rotateSpeed) = Hardness(stage, currNum);
        if (OldAndNew.Length > 1)
        {
            var paint = OldAndNew[currStage == 1 ? 1 : 0];
            foreach (var r in OldAndNewTarget) r.SharedMaterial = paint;
        }
        startAni();
    }

    /// <summary>The pencil starts at <see cref="StartPos"/> at full length and flies to <see cref="EndPos"/> in 1 s.</summary>
    public void startAni()
    {
        var pencil = Pencil();
        if (StartPos != null) pencil.Transform.Position = StartPos.Transform.Position;
        if (C != null && initC != null) C.Transform.Position = initC.Transform.Position;
        var s = pencil.Transform.LocalScale;
        pencil.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        pencil.Transform.DOKill();
        if (EndPos == null) { IEND(); return; }
        pencil.Transform.DOMove(EndPos.Transform.Position, 1f).OnComplete(IEND);
    }

    public void IEND() => TeachOpen2 = 0;

    /// <summary>Every swipe start shortens the pencil, also while it flies in or while the game is stopped.</summary>
    public void On_SwipeStart(Gesture gesture)
    {
        TeachOpen = 1;
        clickGuideImg();
        var t = Pencil().Transform;
        var s = t.LocalScale;
        // Never shorter than nothing: a negative length would turn the pencil inside out.
        t.LocalScale = new Vector3(s.X, s.Y, MathF.Max(0.001f, s.Z - 0.9f / speedIndex));
    }

    /// <summary>A swipe event: the used-up test, and while it sweeps to the right the turn, the grinding, shavings and the camera.</summary>
    public void On_Swipe(Gesture gesture)
    {
        if (TeachOpen2 == 1) return;
        if (Model.isStop) return;
        if (currNum >= goalNum) return;
        target = Pencil();
        float k = Engine.Time.DeltaTime / EventSeconds;
        radd -= rotateSpeed * k;
        if (target.Transform.LocalScale.Z < UsedUp)
        {
            dropFlowerInvoke();
            return;
        }
        if (gesture.SwipeDirection != SwipeDirection.Right) return;
        PMRandom();
        InsObjShow(k);
        if (C != null)
        {
            var p = C.Transform.LocalPosition;
            if (p.Z < CameraLimit) C.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + 0.1f * cameraSpeed * k);
        }
        target.Transform.LocalEulerAngles = new Vector3(0, 0, radd);
    }

    /// <summary>One of the five grinding sounds, unless one is still playing.</summary>
    public void PMRandom()
    {
        if (audioSource == null) return;
        int n = random.Next(1, 6);
        if (audioSource.IsPlaying) return;
        audioSource.Clip = Engine.Resources.LoadSound(GrindClips[n - 1]);
        audioSource.Play();
    }

    public void PM()
    {
        if (audioSource == null) return;
        audioSource.Clip = Engine.Resources.LoadSound(PlainGrindClip);
        audioSource.Play();
    }

    /// <summary>Every sixth turning event drops a lump of shavings out of the sharpener.</summary>
    public void InsObjShow(float k = 1f)
    {
        insAdd += 10f * k;
        if (insAdd <= 50f) return;
        insAdd = 0f;
        if (InsObj == null || InsObjT == null) return;
        // Lumps that have shrunk away drop again: a sharpening pencil makes nothing new once enough lumps exist.
        GameObject lump;
        if (spareLumps.Count > 0) lump = spareLumps.Pop();
        else
        {
            lump = GameObject.Instantiate(InsObj, GameObject.Transform);
            if (lump.GetComponent<PencilShavings>() is { } made) made.owner = this;
        }
        lump.Transform.SetPositionAndRotation(InsObjT.Transform.Position, Rotation.Euler(-90, -90, -90));
        lump.Transform.LocalScale = Vector3.One * tmpPScale;
        lump.SetActive(true);
    }

    readonly Stack<GameObject> spareLumps = new(32);

    /// <summary>A lump of shavings that has shrunk away, kept hidden to drop again.</summary>
    public void ReturnLump(GameObject lump)
    {
        lump.SetActive(false);
        spareLumps.Push(lump);
    }

    public void dropFlower() => dropFlowerInvoke();

    public void dropFlowerInvoke()
    {
        currNum++;
        if (currNum < goalNum) init3DMap();
        setGoalNum();
        if (currNum >= goalNum) isEnd = true;
        checkResult();
    }

    GameObject Pencil()
    {
        if (target != null && target.IsAlive) return target;
        target = GameObject.Find(PencilName) ?? throw new InvalidOperationException("the pencil scene has no object named pencil");
        return target;
    }

    static readonly string[] GrindClips = Enumerable.Range(1, 5).Select(n => GrindClip + ConfigNumber.Format(n)).ToArray();
}
