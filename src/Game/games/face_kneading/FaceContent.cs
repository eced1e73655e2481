using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The stage rows that route to the face level: the face game has a map of clouds for stages 1 to 3 only (a later
/// stage would ask for 7 hits with no cloud ever revealed), so any other stage there is a data error, found when the
/// game starts and named by its row.
/// </summary>
public static class FaceContent
{
    public static List<string> Problems(Root stages)
    {
        var problems = new List<string>();
        for (int i = 0; i < stages.Datas.Count; i++)
        {
            var row = stages.Datas[i];
            if (row == null || row.open != "1" || row.sence != KneadFace.SceneName) continue;
            if (!ConfigNumber.TryParse(row.stage, out int stage) || stage < 1 || stage > KneadFace.MapCount)
                problems.Add($"configuration file Jsons/{Comm_GlobalModel.StageFile}, row {i + 1} (level {row.id}): stage '{row.stage}' of {KneadFace.SceneName} has no map of targets (stages 1 to {KneadFace.MapCount})");
        }
        return problems;
    }

    /// <summary>Stops the start with the first problem.</summary>
    public static void Check(Root stages)
    {
        var problems = Problems(stages);
        if (problems.Count > 0) throw new GameDataException(problems[0]);
    }
}
