using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.DiceRolling;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>
/// Checks the rows of the dice and maze tables that the stage table routes to those scenes: every round of a
/// routed stage exists, dice tasks can be met and mazes have a way from the start to the hole. Each problem
/// names the file, the stage and the round.
/// </summary>
public static class TiltContent
{
    public static List<string> DiceProblems(IEnumerable<Comm_StageItem> stages, RollDiceModel table) =>
        Check(stages, RollDice_Game.SceneName, table.FileName, (s, r) => table.GetRollDiceByStage(s, r),
            row => ConfigNumber.TryParse(row.playType, out int p) && ConfigNumber.TryParse(row.m, out int m)
                ? DiceRules.Unreachable(p, m, ConfigNumber.TryParse(row.n, out int n) ? n : 0) is { } why ? "the task can never be met: " + why : null
                : "playType or m is not a number");

    public static List<string> MazeProblems(IEnumerable<Comm_StageItem> stages, GuildingIronBallModel table) =>
        Check(stages, GuildingIronBall_Game.SceneName, table.FileName, (s, r) => table.GetGuildingIronBallByStage(s, r), MazeRules.Problem);

    static List<string> Check<T>(IEnumerable<Comm_StageItem> stages, string scene, string file, Func<int, int, T?> lookup, Func<T, string?> problem)
        where T : TimedGameItem
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        foreach (var stage in stages)
        {
            if (stage.sence != scene || !seen.Add(stage.Stage)) continue;
            var first = lookup(stage.Stage, 1);
            if (first == null) { problems.Add($"Jsons/{file} stage {stage.Stage} round 1: missing (level {stage.id})"); continue; }
            if (!ConfigNumber.TryParse(first.totalRound, out int rounds) || rounds < 1)
            {
                problems.Add($"Jsons/{file} stage {stage.Stage} round 1: totalRound '{first.totalRound}' is not a count of rounds");
                continue;
            }
            for (int r = 1; r <= rounds; r++)
            {
                var row = lookup(stage.Stage, r);
                string? why = row == null ? "missing" : problem(row);
                if (why != null) problems.Add($"Jsons/{file} stage {stage.Stage} round {r}: {why}");
            }
        }
        return problems;
    }
}
