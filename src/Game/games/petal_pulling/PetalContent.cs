using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// Checks the rows of the "pullOffpetals" table that the stage table routes to the petal scene: every round of a
/// routed stage exists, seats no more bees than the flower has petals, and the level's clock leaves time for each
/// flower. Each problem names the file, the stage and the round.
/// </summary>
public static class PetalContent
{
    /// <summary>The least time a flower of twelve petals needs, bees and all, in seconds.</summary>
    public const int SecondsPerFlower = 15;

    public static List<string> Problems(IEnumerable<Comm_StageItem> stages, PullOffPetalsModel table)
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        string file = "Jsons/" + table.FileName;
        foreach (var stage in stages)
        {
            if (stage.sence != PullOffPetals_Game.SceneName || !seen.Add(stage.Stage)) continue;
            var first = table.GetPullOffPetalsByStage(stage.Stage, 1);
            if (first == null) { problems.Add($"{file} stage {stage.Stage} round 1: missing (level {stage.id})"); continue; }
            if (!ConfigNumber.TryParse(first.totalRound, out int rounds) || rounds < 1)
            {
                problems.Add($"{file} stage {stage.Stage} round 1: totalRound '{first.totalRound}' is not a count of rounds");
                continue;
            }
            if (!ConfigNumber.TryParse(first.totalTime, out int time) || time < SecondsPerFlower * rounds)
                problems.Add($"{file} stage {stage.Stage} round 1: totalTime '{first.totalTime}' leaves less than {SecondsPerFlower} s for each of {rounds} flowers");
            for (int r = 1; r <= rounds; r++)
            {
                var row = table.GetPullOffPetalsByStage(stage.Stage, r);
                string? why = row == null ? "missing"
                    : !ConfigNumber.TryParse(row.beeNum, out int bees) || bees < 0 || bees > PullOffPetalsItem.MaxBees ? $"beeNum '{row.beeNum}' is not 0 to {PullOffPetalsItem.MaxBees} bees"
                    : null;
                if (why != null) problems.Add($"{file} stage {stage.Stage} round {r}: {why}");
            }
        }
        return problems;
    }
}
