namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>The pencils waiting in the cup: as many as are still to come after the one in play.</summary>
public sealed class PencilCup : Component
{
    /// <summary>The standing pencils. Set in the scene.</summary>
    public GameObject[] waiting = Array.Empty<GameObject>();

    public int Shown { get; private set; } = -1;

    protected override void Update()
    {
        if (SPTouchManager.gameInstane is not { } game) return;
        int left = Math.Clamp(game.goalNum - game.currNum - 1, 0, waiting.Length);
        if (game.goalNum == 0) left = waiting.Length;
        if (left == Shown) return;
        Shown = left;
        for (int i = 0; i < waiting.Length; i++) waiting[i].SetActive(i < left);
    }
}
