using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.TargetFinding;

/// <summary>
/// Checks the rows of the "findtarget" table that the stage table routes to the level: every round of a routed stage
/// exists, and no round hides its target among copies of itself. Each problem names the file, the stage and the round.
/// </summary>
public static class FindTargetContent
{
    public static List<string> Problems(IEnumerable<Comm_StageItem> stages, FindTargetModel table)
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        foreach (var stage in stages)
        {
            if (stage.sence != FindTarget.SceneName || !seen.Add(stage.Stage)) continue;
            string at(int round) => $"Jsons/{table.FileName} stage {stage.Stage} round {round}: ";
            var first = table.GetFindTargetByStage(stage.Stage, 1);
            if (first == null) { problems.Add(at(1) + $"missing (level {stage.id})"); continue; }
            for (int r = 1; r <= first.TotalRound; r++)
            {
                var row = table.GetFindTargetByStage(stage.Stage, r);
                if (row == null) { problems.Add(at(r) + "missing"); continue; }
                for (int g = 0; g < row.otherRess.Count; g++)
                    if (row.otherRess[g] == row.targetRes && ConfigNumber.Parse(row.otherNums[g]) > 0)
                        problems.Add(at(r) + $"the target's picture {row.targetRes} is also a decoy's");
            }
        }
        return problems;
    }

    /// <summary>The number of decoys in a row's pile.</summary>
    public static int Decoys(FindTargetItem row) => row.otherNums.Sum(ConfigNumber.Parse);
}
