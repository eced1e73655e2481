using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.MatchingPairs;

/// <summary>
/// The memory game: fruit cards lie face up; the round's first touch turns them down and shuffles them to new places,
/// then the player turns cards up two at a time. Two of one fruit stay up; two different ones turn back after 0.9 s.
/// A round is cleared when every pair is found; clearing the configured rounds wins, the clock running out loses.
/// </summary>
public sealed class FindSame_Game : BaseScene
{
    public const string SceneName = "FindSame";
    public const string CardPrefix = "fruit_";
    public const string GuideTurnName = "guide_xuanzhuan", Guide3dName = "guide_3d", PairsTextName = "tf_goalNum_2";
    public const int Fruits = FindSameItem.MaxPairs, Cards = 2 * Fruits;
    /// <summary>How long two different cards stay up before they turn back.</summary>
    public const float MismatchSeconds = 0.9f;
    /// <summary>Face up (Euler degrees); face down is the same turned 180° about the vertical.</summary>
    public static readonly Vector3 FaceUpRotation = new(-90.00001f, 0f, 0f);

    public static FindSame_Game? gameInstane => Live.Get<FindSame_Game>();

    public Dictionary<string, GameObject>? blockDic;
    /// <summary>Plays the cards' sounds. Set in the scene.</summary>
    public AudioSource? audioSource;
    /// <summary>The line under the cards that says what to do; shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_xuanzhuan, guide_3d;
    public GameObject[] fruits = Array.Empty<GameObject>();
    public Vector3[] positons = Array.Empty<Vector3>();
    public Vector3 defaultRotation;
    public int currPetals;
    public int totalPetals;
    public FindSameItem? currFindSameItem;
    public string? lastSelectFruitName;
    public Dictionary<string, GameObject> selectObjects = new();
    public int clickPokers;
    public int pokerFinishNum;
    /// <summary>Draws the shuffle's order and delays; tests seed it.</summary>
    public Random random = new();

    Action<Gesture>? onFirstTouch;
    Camera? camera;
    AudioClip? flipClip, pairClip, missClip, shuffleClip, winClip;

    static FindSameModel Table => FindSameModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Live.Set(this);
        gameType = 8;
        defaultRotation = FaceUpRotation;
        guide_xuanzhuan = GameObject.Find(GuideTurnName);
        guide_3d = GameObject.Find(Guide3dName);
        guide_xuanzhuan?.SetActive(false);
        guide_3d?.SetActive(false);
        setStartBySelf();

        var first = Row(1);
        totalTime = first.TotalTime;
        goalNum = first.TotalRound;
        showNumWord = goalNum > 1;
        currFindSameItem = currNum != 0 ? Row(currNum + 1) : first;

        if (blockDic == null)
        {
            positons = new Vector3[Cards];
            blockDic = new Dictionary<string, GameObject>();
            selectObjects = new Dictionary<string, GameObject>();
            for (int f = 1; f <= Fruits; f++)
                for (int c = 1; c <= 2; c++)
                {
                    string name = CardName(f, c);
                    var card = GameObject.Find(name) ?? throw new InvalidOperationException($"the card scene has no {name}");
                    blockDic[name] = card;
                    positons[2 * (f - 1) + (c - 1)] = card.Transform.Position;
                }
        }
        camera = Camera.MainOf(Engine);
        var r = Engine.Resources;
        flipClip = r.LoadSound(FindSameSounds.Flip);
        pairClip = r.LoadSound(FindSameSounds.Pair);
        missClip = r.LoadSound(FindSameSounds.Miss);
        shuffleClip = r.LoadSound(FindSameSounds.Shuffle);
        winClip = r.LoadSound(FindSameSounds.Win);
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        currFindSameItem = Row(currNum + 1);
        currPetals = 0;
        totalPetals = currFindSameItem.PairNum;
        if (totalPetals is < 1 or > Fruits)
            throw new GameDataException($"configuration file Jsons/{Table.FileName}, stage {currStage} round {currNum + 1}: pairNum {totalPetals} is not 1 to {Fruits}");
        lastSelectFruitName = null;
        selectObjects = new Dictionary<string, GameObject>();
        fruits = new GameObject[2 * totalPetals];
        clickPokers = 0;
        int k = 0;
        for (int f = 1; f <= Fruits; f++)
            for (int c = 1; c <= 2; c++)
            {
                var card = blockDic![CardName(f, c)];
                var block = Block(card);
                if (f > totalPetals) block.setFar();
                else
                {
                    block.setNear();
                    fruits[k++] = card;
                }
            }
        FrameRound();
        Invoke(nameof(startTap), 1f);
    }

    /// <summary>The camera glides to frame the round's places (it is still again before the round's first touch).</summary>
    void FrameRound()
    {
        if (camera == null || !camera.IsAlive) return;
        var to = FindSameScenes.CameraFor(fruits.Length);
        camera.Transform.DOKill();
        if (Model.isMain) camera.Transform.Position = to;
        else camera.Transform.DOMove(to, 0.6f).SetEase(Ease.InOutSine);
    }

    protected override void setGoalNum()
    {
        if (GameObject.Find(PairsTextName)?.GetComponent<Text>() is { } label)
            label.Value = ConfigNumber.Format(currPetals) + " / " + ConfigNumber.Format(totalPetals);
        base.setGoalNum();
    }

    protected override void checkResult()
    {
        if (isTimeout)
        {
            isWin = false;
            invokeShowEnd = true;
            showEndTime = 0.5f;
            RevealUnfound();
            MatchEnd();
            return;
        }
        if (currNum < goalNum) return;
        SDKManager.instance.sendGameActEvent("click_poker_" + ConfigNumber.Format(clickPokers));
        isWin = true;
        invokeShowEnd = true;
        showEndTime = 0.5f;
        Celebrate();
        MatchEnd();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ a round

    public void InvokeET() => ET?.SetActive(true);

    public void startTap() => showTap();

    /// <summary>Shows the hints and waits for the round's first touch.</summary>
    public void showTap()
    {
        guide_xuanzhuan?.SetActive(true);
        guide_3d?.SetActive(true);
        WaitForRoundTouch(onFirstTouch!);
    }

    /// <summary>The round's first touch: the cards turn face down and change places.</summary>
    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_xuanzhuan?.SetActive(false);
        guide_3d?.SetActive(false);
        int n = fruits.Length;
        foreach (var card in fruits) Block(card).turnDownForShuffle((float)random.NextDouble());
        var order = Game_StaticFun.GetRandomSequence(n, n, random);
        for (int i = 0; i < n; i++)
            Block(fruits[order[i] - 1]).moveForShuffle(positons[i], (float)random.NextDouble(), 0.5f + 0.6f * (float)random.NextDouble());
        Play(shuffleClip);
        Invoke(nameof(readyPlayGame), 2f);
    }

    public void readyPlayGame()
    {
        startTimeCount();
        isStart = true;
        isEnd = false;
    }

    protected override void Update()
    {
        if (!isStart || Model.isStop || !Engine.Input.PointerReleased) return;
        var cam = camera != null && camera.IsAlive ? camera : camera = Camera.MainOf(Engine);
        if (cam == null) return;
        if (!Engine.Physics.Raycast(cam.ScreenPointToRay(Engine.Input.PointerPosition), out var hit) || hit.Collider == null) return;
        var card = hit.GameObject;
        if (!card.Name.Contains("fruit", StringComparison.Ordinal)) return;
        tapCard(card);
    }

    /// <summary>A tap released on <paramref name="card"/> while the round is played.</summary>
    public void tapCard(GameObject card)
    {
        var b = Block(card);
        if (b.num != 0) return;
        clickPokers++;
        if (selectObjects.Count == 1)
        {
            string p = card.Name[..card.Name.LastIndexOf('_')];
            if (lastSelectFruitName != null && lastSelectFruitName.StartsWith(p, StringComparison.Ordinal))
            {
                b.turnRealZheng();
                pokerFinishNum++;
                SDKManager.instance.sendGameActEvent("poker_finish_" + ConfigNumber.Format(pokerFinishNum));
                foreach (var first in selectObjects.Values)
                {
                    Block(first).isOk = true;
                    Block(first).showFound();
                }
                b.showFound();
                selectObjects = new Dictionary<string, GameObject>();
                Play(flipClip);
                dropFlower();
                return;
            }
            b.turnZheng();
            lastSelectFruitName = card.Name;
            selectObjects[card.Name] = card;
            Play(flipClip);
            Invoke(nameof(restoreBlock), MismatchSeconds);
            return;
        }
        if (selectObjects.Count > 0)
        {
            CancelInvoke(nameof(restoreBlock));
            restoreBlock();
        }
        b.turnZheng();
        lastSelectFruitName = card.Name;
        selectObjects[card.Name] = card;
        Play(flipClip);
    }

    /// <summary>The cards turned up and not matched turn back (found ones stay).</summary>
    public void restoreBlock()
    {
        bool any = false;
        foreach (var card in selectObjects.Values)
        {
            var b = Block(card);
            if (!b.isOk) any = true;
            b.restoreBlock();
        }
        if (any) Play(missClip);
        selectObjects = new Dictionary<string, GameObject>();
    }

    /// <summary>A pair found.</summary>
    public void dropFlower()
    {
        currPetals++;
        if (currPetals < totalPetals || currNum + 1 < goalNum) Play(pairClip); // the last pair of the level plays the win instead
        if (currPetals == totalPetals)
        {
            currNum++;
            setGoalNum(); // the counters show the round full (also when it ends the level)
            playSuccess();
            return;
        }
        setGoalNum();
        checkResult();
    }

    public void playSuccess()
    {
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        stopTimeCount();
        isStart = false;
        setGoalNum();
        Model.showBlackSplash();
        Invoke(nameof(setNextMap), 0.5f);
    }

    public void setNextMap()
    {
        init3DMap();
        setGoalNum();
    }

    // ------------------------------------------------------------------ the ending

    /// <summary>The pairs not found turn up, so the player sees where they were.</summary>
    void RevealUnfound()
    {
        CancelInvoke(nameof(restoreBlock));
        selectObjects.Clear();
        foreach (var card in fruits)
        {
            var b = Block(card);
            if (b.isOk || !card.IsAlive) continue;
            card.Transform.DOKill();
            card.Transform.DORotate(FaceUpRotation, FindSame_Block.TurnSeconds);
        }
    }

    /// <summary>The round's cards hop one after another and the win sounds.</summary>
    void Celebrate()
    {
        for (int i = 0; i < fruits.Length; i++) Block(fruits[i]).hop(0.02f * i);
        Play(winClip);
    }

    // ------------------------------------------------------------------ helpers

    public static string CardName(int fruit, int copy) => CardPrefix + ConfigNumber.Format(fruit) + "_" + ConfigNumber.Format(copy);

    static FindSame_Block Block(GameObject card) =>
        card.GetComponent<FindSame_Block>() ?? throw new InvalidOperationException($"the card {card.Name} has no FindSame_Block");

    void Play(AudioClip? clip)
    {
        if (clip != null && audioSource != null && audioSource.IsAlive) audioSource.PlayOneShot(clip);
    }

    FindSameItem Row(int round) =>
        Table.GetFindSameByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
