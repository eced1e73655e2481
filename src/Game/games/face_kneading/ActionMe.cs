using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The projectile's hit detector: a target (tagged "KF_Enemy") that its trigger touches shows its hit look and is
/// hidden a second later; the first touch of each target plays the hit sound and counts it. Once the match is decided
/// (or the game is paused) a kiss still in the air touches nothing.
/// </summary>
public sealed class ActionMe : Component
{
    public const float HideDelay = 1f;

    /// <summary>The last target hit.</summary>
    public GameObject? go;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hit = other.GameObject;
        if (!hit.CompareTag(KneadFace.EnemyTag) || Comm_GlobalModel.gameInstance.isStop) return;
        if (hit.GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
        if (hit.Transform.ChildCount > 0) hit.Transform.GetChild(0).GameObject.SetActive(true);
        go = hit;
        if (KneadFace.I is { } game && !game.KFFind.ContainsKey(hit.Name))
        {
            game.PM2();
            game.KFFind[hit.Name] = "1";
            game.dropFlower();
        }
        Invoke(nameof(Show), HideDelay);
    }

    /// <summary>Hides the last target hit.</summary>
    public void Show() => go?.SetActive(false);
}
