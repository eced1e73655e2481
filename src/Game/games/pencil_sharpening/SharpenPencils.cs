using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>
/// The scene's helper beside the controller: when a level is started from the menu it restarts the countdown label
/// at 20 s. Its sound and map operations are for the scene to bind to controls.
/// </summary>
public sealed class SharpenPencils : Component
{
    public static SharpenPencils? I => Live.Get<SharpenPencils>();

    public readonly Dictionary<string, GameObject> KFFind = new();
    public int GameState;
    public int GameIndex;
    public int WinNumEnd;
    public AudioSource? audioSource;
    /// <summary>Three alternative maps, one shown at a time. Set in the scene; optional.</summary>
    public GameObject?[] KFMap = new GameObject?[3];

    protected override void Awake() => Live.Set(this);

    protected override void OnEnable()
    {
        KFFind.Clear();
        GameState = 3;
    }

    protected override void Update()
    {
        if (Comm_Main_Game.gameInstance is not { CurrentState: 1 } menu) return;
        menu.CurrentState = 3;
        if (SPTimeManager.I is { } label)
        {
            label.end = 0;
            label.time = 20f;
        }
        GameIndex = 1;
        WinNumEnd = 1;
    }

    public void PM() => audioSource?.Play();

    public void start()
    {
        if (audioSource != null) audioSource.Clip = Engine.Resources.LoadSound(SPTouchManager.PlainGrindClip);
    }

    public void Game3Invoke() => SPTouchManager.gameInstane?.InitGame3();

    public void Map1() => Map(0);
    public void Map2() => Map(1);
    public void Map3() => Map(2);

    void Map(int shown)
    {
        for (int i = 0; i < KFMap.Length; i++) KFMap[i]?.SetActive(i == shown);
    }

    protected override void OnDestroy()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }
}
