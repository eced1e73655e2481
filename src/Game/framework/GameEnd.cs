/*
 * Turns the finished match into a result screen and then into the next scene load. Enabling it
 * copies the match result into `end`, which picks the panel and jingle and, on a win, saves stars
 * and unlocks progress through GameUserInfo. Start runs afterwards and relies on `end` being set.
 * The buttons then change or keep the saved current level and load that level's scene from the
 * stage table.
 */
using System.Numerics;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The result screen over the frozen level: the win (child 0) or loss (child 1) panel, the jingle, the report,
/// the unlock of the next level on a win, the banner, and the ways on (next, skip, retry).
/// </summary>
public sealed class GameEnd : Component
{
    public const string VictoryClip = "MUSIC/END/VICTORY", FailClip = "MUSIC/END/FAIL";

    /// <summary>The result screen while it is up; absent once destroyed.</summary>
    public static GameEnd? I => Live.Get<GameEnd>();

    public bool end;
    public AudioSource? audioSource;
    /// <summary>The win beat the level's best stars.</summary>
    public bool newBest;

    protected override void Awake() => Live.Set(this);

    protected override void OnEnable()
    {
        var model = Comm_GlobalModel.gameInstance;
        var user = GameUserInfo.instance;
        end = model.matchResult;
        if (end)
        {
            PMV();
            newBest = user.recordStars(user.level, model.matchStars);
            int n = user.level + 1;
            // Only a win on the highest unlocked level passes: with maxLevel 5, winning level 5
            // gives n = 6, while replaying level 2 gives 3 and changes nothing. The last level has
            // no successor, so n exceeds the model's maximum.
            if (user.maxLevel < n && n <= model.maxLevel)
            {
                user.maxLevel = model.GetNextLevel111(n).Id;
                // Replaying level 1 does not resend this, because the outer test fails once
                // maxLevel is 2.
                if (user.maxLevel == 2) SDKManager.instance.sendCommActEvent("validuser");
            }
            ShowPanel(0, true);
            ShowPanel(1, false);
        }
        else
        {
            PMF();
            ShowPanel(0, false);
            ShowPanel(1, true);
        }
        SDKManager.instance.PlayAd(2);
    }

    void ShowPanel(int index, bool show)
    {
        if (Transform.ChildCount > index) Transform.GetChild(index).GameObject.SetActive(show);
    }

    protected override void OnDisable() => SDKManager.instance.CloseAd();

    protected override void Start()
    {
        if (GameObject.Find("xia") is { } xia) xia.SetActive(end);
        Engine.Time.TimeScale = 1f;
        doAnim();
    }

    public void PMV() => PlayJingle(VictoryClip, "success");
    public void PMF() => PlayJingle(FailClip, "fail");

    void PlayJingle(string clip, string eventName)
    {
        // Without an audio source the jingle is skipped, but the event is still reported.
        if (audioSource != null)
        {
            audioSource.Clip = Engine.Resources.LoadSound(clip);
            audioSource.Play();
        }
        SDKManager.instance.sendGameActEvent(eventName);
    }

    /// <summary>The panel pops in: 0 → 1.2 → 1 with the flash ease.</summary>
    public void doAnim()
    {
        var panel = GameObject.Find("GameEnd");
        if (panel == null) return;
        // Zeroed before the sequence starts, so the panel grows from nothing over two 0.4-second
        // steps.
        panel.Transform.LocalScale = Vector3.Zero;
        Tween.Sequence()
            .Append(panel.Transform.DOScale(new Vector3(1.2f, 1.2f, 1.2f), 0.4f))
            .Append(panel.Transform.DOScale(Vector3.One, 0.4f).SetEase(Ease.Flash, 3f, 0f));
    }

    public void NEXT() => GoOn("next", 0);
    public void SKIP() => GoOn("skip", 1);

    void GoOn(string eventName, int ad)
    {
        SDKManager.instance.sendGameActEvent(eventName);
        var model = Comm_GlobalModel.gameInstance;
        var user = GameUserInfo.instance;
        // Past the last level play wraps to 1: with 20 levels, 20 leads to 1 and 7 to 8. Skipping
        // moves the current level without raising the saved maxLevel.
        int next = model.maxLevel < user.level + 1 ? 1 : user.level + 1;
        user.level = next;
        Engine.Scenes.LoadScene(model.GetStageByLevel(next).sence);
        SDKManager.instance.PlayAd(ad);
    }

    public void RETRY()
    {
        SDKManager.instance.sendGameActEvent("retry");
        var model = Comm_GlobalModel.gameInstance;
        Engine.Scenes.LoadScene(model.GetStageByLevel(GameUserInfo.instance.level).sence);
        SDKManager.instance.PlayAd(0);
    }

    public void RESTARAT() => RETRY();
}
