namespace Fidgetorium.Game.Framework;

/// <summary>One row of the stage table: which scene, game kind and game stage a level plays. All values as read.</summary>
public sealed class Comm_StageItem
{
    public string open = "";
    public string id = "";
    public string gameType = "";
    public string sence = "";
    public string stage = "";
    public string icon = "";

    public int Id => ConfigNumber.Parse(id);
    public int GameType => ConfigNumber.Parse(gameType);
    public int Stage => ConfigNumber.Parse(stage);

    /// <summary>The fields an open row must hold as numbers.</summary>
    public void Check(RowCheck row) =>
        row.Integer(nameof(id), id).Integer(nameof(stage), stage).Integer(nameof(gameType), gameType);

    public override string ToString() => $"level {id} ({sence}, type {gameType}, stage {stage})";
}

/// <summary>The parsed stage file.</summary>
public sealed class Root
{
    public List<Comm_StageItem> Datas = new();
}
