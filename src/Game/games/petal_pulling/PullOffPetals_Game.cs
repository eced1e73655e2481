using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// The petal game: a flower of twelve petals with bees on some of them. Every petal must be dragged off and let go
/// to clear a round; taking a petal that carries a bee, or holding a petal when a bee lands on it, loses the level.
/// The bees hop from petal to petal, one take-off after each landing, quicker as fewer petals remain. The clock runs
/// while a round is played and carries over between rounds.
/// </summary>
public sealed class PullOffPetals_Game : BaseScene
{
    public const string SceneName = "PullOffPetals";
    public const string FlowerName = "huaban01", PetalPrefix = "huaye", BeePrefix = "ani_bee";
    public const string DragGuideName = "guide_xuanzhuan", LineGuideName = "guide_shouji", PetalCountName = "tf_goalNum_2";
    public const string PickClip = "MUSIC/PullOffPetals_PickPetals";
    public const string RedClip = "MUSIC/PopEveryBubble/PopEveryBubble_Red";
    public const string BuzzClip = "MUSIC/PullOffPetals/BeeBuzz";
    /// <summary>A flower cleared before the last: a bright chime under the flash.</summary>
    public const string FlowerClip = "MUSIC/PullOffPetals/FlowerDone";
    /// <summary>The buzz of a take-off sits under the game's events: a bee is heard leaving, never in the way.</summary>
    public const float BuzzVolume = 0.45f;
    public const string RedTag = "Red", FreeTag = "Untagged";
    public const string BeePetalReason = "That petal had a bee on it!", BeeLandedReason = "A bee landed on your petal!";
    public const int Petals = 12;
    /// <summary>A petal below this height has fallen.</summary>
    public const float DropLine = 2f;
    /// <summary>Every flight of a bee takes this long.</summary>
    public const float FlightSeconds = 0.5f;
    /// <summary>The first take-off of a round follows its first touch after this long.</summary>
    public const float FirstFlight = 1f;
    /// <summary>Where a bee that leaves the flower flies: above it, out of sight.</summary>
    public static readonly Vector3 AwayPoint = new(0, 14, 1.14f);

    public static PullOffPetals_Game? gameInstane => Live.Get<PullOffPetals_Game>();

    /// <summary>The twelve petals by name; rebuilt for every round.</summary>
    public Dictionary<string, GameObject> blockDic = new();
    /// <summary>Free petals: no bee on them, not taken; the places a bee may fly to.</summary>
    public Dictionary<string, GameObject> canUseHuaBanDic = new();
    /// <summary>Bees perched on a petal: the bees that may take off.</summary>
    public List<GameObject> canUseBees = new();
    public int currPetals;
    public int totalPetals = Petals;
    public int redNum;
    /// <summary>Shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_xuanzhuan, guide_shouji;
    public PullOffPetalsItem? currPullOffPetalsItem;
    /// <summary>Plays the losing sound. Set in the scene.</summary>
    public AudioSource? audioSource;
    /// <summary>The draws of the game (seats, take-offs, targets); tests put a seeded one here.</summary>
    public Random random = new();
    /// <summary>Game seconds until the next take-off; negative when none is pending.</summary>
    public float nextFlyIn => flyDue < 0 ? -1f : (float)Math.Max(0, flyDue - Engine.Time.Time);
    /// <summary>Take-offs so far in this level, for tests and the benchmark's report.</summary>
    public int flights;

    readonly GameObject[] petals = new GameObject[Petals];
    readonly PullOffPetals_Bee[] bees = new PullOffPetals_Bee[Petals];
    readonly List<GameObject> pickList = new(Petals);
    GameObject? flower;
    Action<Gesture>? onFirstTouch;
    Text? petalCount;
    bool ended;
    double flyDue = -1; // the game time of the pending take-off
    int flyFrame;

    static PullOffPetalsModel Table => PullOffPetalsModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Live.Set(this);
        showNumIcon = true;
        gameType = 8;
        guide_xuanzhuan = GameObject.Find(DragGuideName);
        guide_shouji = GameObject.Find(LineGuideName);
        guide_xuanzhuan?.SetActive(false);
        guide_shouji?.SetActive(false);
        setStartBySelf();

        flower = GameObject.Find(FlowerName) ?? throw new InvalidOperationException($"the petal scene has no {FlowerName}");
        for (int i = 1; i <= Petals; i++)
        {
            string petal = PetalPrefix + ConfigNumber.Format(i), bee = BeePrefix + ConfigNumber.Format(i);
            petals[i - 1] = GameObject.Find(petal) ?? throw new InvalidOperationException($"the petal scene has no {petal}");
            bees[i - 1] = GameObject.Find(bee)?.GetComponent<PullOffPetals_Bee>() ?? throw new InvalidOperationException($"the petal scene has no bee {bee}");
        }

        var row = Row(1);
        totalTime = row.TotalTime;
        goalNum = row.TotalRound;
        currPullOffPetalsItem = Table.GetPullOffPetalsByStage(currStage, currNum + 1) ?? row;
        Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        blockDic = new Dictionary<string, GameObject>();
        canUseHuaBanDic = new Dictionary<string, GameObject>();
        canUseBees = new List<GameObject>();
        var row = Row(currNum + 1);
        currPullOffPetalsItem = row;
        redNum = row.BeeNum;
        // A new round has its own take-offs; a bee still in the air from the last one is called back.
        CancelFly();
        for (int i = 0; i < Petals; i++)
        {
            var petal = petals[i];
            Drag(petal).setNormal();
            var bee = bees[i];
            bee.setIdle();
            bee.setFar();
            bee.Transform.SetParent(flower!.Transform, true);
            blockDic[petal.Name] = petal;
            canUseHuaBanDic[petal.Name] = petal;
        }
        currPetals = 0;
        totalPetals = Petals;
        foreach (int k in Game_StaticFun.GetRandomSequence(Petals, redNum, random))
        {
            var petal = petals[k - 1];
            petal.Tag = RedTag;
            canUseHuaBanDic.Remove(petal.Name);
            var bee = bees[k - 1];
            bee.setNear();
            canUseBees.Add(bee.GameObject);
            bee.Transform.SetParent(petal.Transform, true);
        }
        ShowPetalCount();
        Invoke(nameof(startTap), 0.5f);
    }

    protected override void checkResult()
    {
        if (ended) return;
        if (isTimeout || isClickRed) isWin = false;
        else if (currNum < goalNum) return;
        else isWin = true;
        ended = true;
        CancelFly();
        invokeShowEnd = false;
        MatchEnd();
    }

    protected override void setGoalNum()
    {
        ShowPetalCount();
        base.setGoalNum();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ a round

    public void InvokeET() => ET?.SetActive(true);

    public void startTap() => showTap();

    /// <summary>Shows both hints (the hand pulls a free petal) and waits for the round's first touch.</summary>
    public void showTap()
    {
        GameObject? shown = null;
        foreach (var petal in petals)
            if (canUseHuaBanDic.ContainsKey(petal.Name)) { shown = petal; break; }
        if (guide_xuanzhuan != null)
        {
            guide_xuanzhuan.GetComponent<PetalPullHint>()?.Show(shown, flower);
            guide_xuanzhuan.SetActive(shown != null);
        }
        guide_shouji?.SetActive(true);
        WaitForRoundTouch(onFirstTouch!);
    }

    /// <summary>The first touch of a round starts its clock, and the bees a second later.</summary>
    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_xuanzhuan?.SetActive(false);
        guide_shouji?.SetActive(false);
        startTimeCount();
        isStart = true;
        isEnd = false;
        ScheduleFly(FirstFlight);
    }

    /// <summary>The pending take-off is due once its time has come, never in the frame that asked for it (as a delayed call).</summary>
    protected override void Update()
    {
        if (flyDue < 0 || Model.isStop) return;
        if (Engine.Time.FrameCount <= flyFrame || Engine.Time.Time < flyDue - 1e-6) return;
        flyDue = -1;
        startFly();
    }

    void ScheduleFly(float delay)
    {
        flyDue = Engine.Time.Time + delay;
        flyFrame = Engine.Time.FrameCount;
    }

    /// <summary>The wait before the next take-off with <paramref name="remaining"/> petals still on the flower: shorter as they go.</summary>
    public static float FlyDelay(int stage, int remaining)
    {
        if (stage is 1 or 2)
            return remaining > 10 ? 1f : remaining > 8 ? 0.8f : remaining >= 7 ? 0.6f : 0.4f;
        return remaining > 11 ? 1f : remaining >= 10 ? 0.8f : remaining >= 7 ? 0.6f : 0.4f;
    }

    /// <summary>Schedules the next take-off.</summary>
    public void setFlyInvoke() => ScheduleFly(FlyDelay(currStage, totalPetals - currPetals));

    /// <summary>Cancels the pending take-off (a flight under way still lands, and schedules the next).</summary>
    public void CancelFly() => flyDue = -1;

    /// <summary>The take-off is pending.</summary>
    public bool FlyPending => flyDue >= 0;

    /// <summary>One bee takes off from its petal and flies to a free one; with none free it leaves the flower.</summary>
    public void startFly()
    {
        if (ended) return;
        if (canUseBees.Count == 0)
        {
            CancelFly();
            return;
        }
        int pick = random.Next(canUseBees.Count);
        var beeGo = canUseBees[pick];
        canUseBees.RemoveAt(pick);
        var bee = beeGo.GetComponent<PullOffPetals_Bee>()!;
        var oldPetal = beeGo.Transform.Parent?.GameObject;
        beeGo.Transform.SetParent(flower!.Transform, true);
        bee.setFly();

        GameObject? target = null;
        pickList.Clear();
        foreach (var petal in canUseHuaBanDic.Values) pickList.Add(petal);
        if (pickList.Count == 0) CancelFly();
        else target = pickList[random.Next(pickList.Count)];

        if (oldPetal != null && blockDic.ContainsKey(oldPetal.Name))
        {
            oldPetal.Tag = FreeTag;
            canUseHuaBanDic[oldPetal.Name] = oldPetal;
        }
        flights++;
        var to = target == null ? AwayPoint : new Vector3(target.Transform.Position.X, target.Transform.Position.Y, bee.defaultPosition.Z);
        bee.FlyTo(to, target, landing: true);
        Engine.Audio.PlayOneShot(Engine.Resources.LoadSound(BuzzClip), BuzzVolume);
    }

    /// <summary>The end of a flight: the bee settles on its petal if that is still on the flower, else it leaves.</summary>
    public void landing(PullOffPetals_Bee bee, GameObject? target)
    {
        if (ended) return;
        int state = target != null && blockDic.TryGetValue(target.Name, out var petal) ? Drag(petal).state : 0;
        if (target != null)
        {
            if (state == 0)
            {
                target.Tag = RedTag;
                canUseHuaBanDic.Remove(target.Name);
                bee.setIdle();
                bee.Transform.SetParent(target.Transform, true);
                canUseBees.Add(bee.GameObject);
            }
            else FlyAway(bee);
        }
        setFlyInvoke();
        if (target == null || state != 1) return;
        // The player was holding the petal the bee came down on.
        Lose(BeeLandedReason, target);
    }

    /// <summary>A petal was let go away from the flower. A bee on it flies off (the level is lost when the petal lands).</summary>
    public void stopSomething(GameObject huabanObject, bool _isRed)
    {
        if (!_isRed)
        {
            canUseHuaBanDic.Remove(huabanObject.Name);
            return;
        }
        canUseHuaBanDic.Remove(huabanObject.Name); // a petal counted while still held is no place to land either
        if (huabanObject.Transform.ChildCount == 0) return;
        var beeGo = huabanObject.Transform.GetChild(0).GameObject;
        var bee = beeGo.GetComponent<PullOffPetals_Bee>();
        if (bee == null) return;
        beeGo.Transform.SetParent(flower!.Transform, true);
        FlyAway(bee);
        canUseBees.Remove(beeGo);
        CancelFly();
    }

    /// <summary>The petal of that name has fallen.</summary>
    public void dropFlower(string _name)
    {
        if (ended || !blockDic.TryGetValue(_name, out var petal)) return;
        if (petal.CompareTag(RedTag))
        {
            Lose(BeePetalReason, petal);
            return;
        }
        petal.Tag = RedTag;
        canUseHuaBanDic.Remove(_name);
        currPetals++;
        SDKManager.instance.sendGameActEvent("pick_" + ConfigNumber.Format(currNum) + "_" + ConfigNumber.Format(currPetals));
        if (currPetals == totalPetals)
        {
            currNum++;
            SDKManager.instance.sendGameActEvent("finish_flower_" + ConfigNumber.Format(currNum));
            ShowPetalCount();
            playSuccess();
            return;
        }
        setGoalNum();
        checkResult();
    }

    /// <summary>Marks petal "huaye" + <paramref name="num"/> as taken by a bee: no longer a free place.</summary>
    public void onBeeEnd(int num)
    {
        string name = PetalPrefix + ConfigNumber.Format(num);
        if (!blockDic.TryGetValue(name, out var petal)) return;
        petal.Tag = RedTag;
        canUseHuaBanDic.Remove(name);
    }

    /// <summary>A round is cleared: the level is won, or the next flower follows after the flash.</summary>
    public void playSuccess()
    {
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        stopTimeCount();
        isStart = false;
        CancelFly();
        if (audioSource != null)
        {
            audioSource.Clip = Engine.Resources.LoadSound(FlowerClip);
            audioSource.Play();
        }
        Model.showBlackSplash();
        Invoke(nameof(setNextMap), 0.5f);
    }

    public void setNextMap()
    {
        setGoalNum();
        init3DMap();
    }

    // ------------------------------------------------------------------ helpers

    void FlyAway(PullOffPetals_Bee bee)
    {
        bee.FlyTo(AwayPoint, null, landing: false);
        bee.setFly();
    }

    void Lose(string reason, GameObject culprit)
    {
        if (audioSource != null)
        {
            audioSource.Clip = Engine.Resources.LoadSound(RedClip);
            audioSource.Play();
        }
        Drag(culprit).Freeze();
        PlayLosingMoment(reason, culprit, "");
        isClickRed = true;
        checkResult();
    }

    static PullOffPetals_Drag Drag(GameObject petal) =>
        petal.GetComponent<PullOffPetals_Drag>() ?? throw new InvalidOperationException($"the petal {petal.Name} has no drag");

    /// <summary>The bee of seat <paramref name="k"/> (1 to 12).</summary>
    public PullOffPetals_Bee Bee(int k) => bees[k - 1];

    /// <summary>Petal <paramref name="k"/> (1 to 12).</summary>
    public GameObject Petal(int k) => petals[k - 1];

    PullOffPetalsItem Row(int round) =>
        Table.GetPullOffPetalsByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");

    void ShowPetalCount()
    {
        if (petalCount == null || !petalCount.IsAlive) petalCount = GameObject.Find(PetalCountName)?.GetComponent<Text>();
        if (petalCount != null) petalCount.Value = ConfigNumber.Format(currPetals) + " / " + ConfigNumber.Format(totalPetals);
    }
}
