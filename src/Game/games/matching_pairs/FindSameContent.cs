using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.MatchingPairs;

/// <summary>
/// Checks the "findsame" rows of every stage the stage table routes to the card level: each round 1 to
/// <c>totalRound</c> has its row, with 1 to 9 pairs. Each problem names the file, the stage and the round.
/// </summary>
public static class FindSameContent
{
    public static List<string> Problems(IEnumerable<Comm_StageItem> stages, FindSameModel table)
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        string file = "Jsons/" + table.FileName;
        foreach (var stage in stages)
        {
            if (stage.sence != FindSame_Game.SceneName || !seen.Add(stage.Stage)) continue;
            var first = table.GetFindSameByStage(stage.Stage, 1);
            if (first == null) { problems.Add($"{file} stage {stage.Stage} round 1: missing (level {stage.id})"); continue; }
            if (!ConfigNumber.TryParse(first.totalRound, out int rounds) || rounds < 1)
            {
                problems.Add($"{file} stage {stage.Stage} round 1: totalRound '{first.totalRound}' is not a count of rounds");
                continue;
            }
            for (int r = 1; r <= rounds; r++)
            {
                var row = table.GetFindSameByStage(stage.Stage, r);
                string? why = row == null ? "missing"
                    : !ConfigNumber.TryParse(row.pairNum, out int pairs) || pairs is < 1 or > FindSameItem.MaxPairs ? $"pairNum '{row.pairNum}' is not 1 to {FindSameItem.MaxPairs}"
                    : null;
                if (why != null) problems.Add($"{file} stage {stage.Stage} round {r}: {why}");
            }
        }
        return problems;
    }
}
