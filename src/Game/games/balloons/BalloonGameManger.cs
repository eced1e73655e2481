using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// A plainer balloon controller for a scene of balloons to burst: 30 s on the clock and a goal of 2, 3 or 5 bursts by
/// stage. Whatever bursts a balloon calls <see cref="BoomBalloom"/>; the level is won once the goal is reached.
/// </summary>
public sealed class BalloonGameManger : BaseScene
{
    public static BalloonGameManger? gameInstane => Live.Get<BalloonGameManger>();

    protected override void Awake() => Live.Set(this);

    protected override void onStartBegin()
    {
        Live.Set(this);
        showNumIcon = true;
        totalTime = 30;
        goalNum = currStage switch { 1 => 2, 2 => 3, _ => 5 };
        // A balloon level's goal icons are balloons, one kind each: without kinds the icon row would have none to show.
        if (gameType == 6) blankNums = Game_StaticFun.GetRandomSequence(BalloonContor.Kinds, goalNum);
    }

    /// <summary>One balloon burst.</summary>
    public void BoomBalloom()
    {
        currNum++;
        setGoalNum();
        checkResult();
    }

    protected override void checkResult()
    {
        if (isTimeout) isWin = false;
        else if (currNum >= goalNum) isWin = true;
        else return;
        MatchEnd();
    }
}
