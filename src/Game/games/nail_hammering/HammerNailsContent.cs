using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>
/// Checks the "hammernails" rows of every stage the stage table routes to the nail scene: each round 1 to
/// <c>totalRound</c> exists, and the clock leaves time for the most blows the round could draw. Each problem names the
/// file, the stage and the round.
/// </summary>
public static class HammerNailsContent
{
    /// <summary>The time a blow takes a quick hand: the swing, and a look at the next nail.</summary>
    public const float SecondsPerBlow = 0.45f;

    /// <summary>The most blows a round can need: every nail drawn at the highest count.</summary>
    public static int MostBlows(HammerNailsItem row) => row.DingziNum * (row.MaxNum - 1);

    /// <summary>The blows a round needs on average.</summary>
    public static float MeanBlows(HammerNailsItem row) => row.DingziNum * ((row.MinNum + row.MaxNum) / 2f - 1f);

    public static List<string> Problems(IEnumerable<Comm_StageItem> stages, HammerNailsModel table)
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        string file = "Jsons/" + table.FileName;
        foreach (var stage in stages)
        {
            if (stage.sence != HammerNails_Game.SceneName || !seen.Add(stage.Stage)) continue;
            var first = table.GetHammerNailsByStage(stage.Stage, 1);
            if (first == null) { problems.Add($"{file} stage {stage.Stage} round 1: missing (level {stage.id})"); continue; }
            int rounds = first.TotalRound, blows = 0;
            if (rounds < 1) { problems.Add($"{file} stage {stage.Stage} round 1: totalRound '{first.totalRound}' is not a count of rounds"); continue; }
            for (int r = 1; r <= rounds; r++)
            {
                var row = table.GetHammerNailsByStage(stage.Stage, r);
                if (row == null) { problems.Add($"{file} stage {stage.Stage} round {r}: missing"); continue; }
                blows += MostBlows(row);
            }
            if (first.TotalTime < blows * SecondsPerBlow)
                problems.Add($"{file} stage {stage.Stage} round 1: totalTime {first.totalTime} s is short of the {blows} blows the rounds can need ({blows * SecondsPerBlow:0} s)");
        }
        return problems;
    }
}
