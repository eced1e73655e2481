using System.Numerics;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The native splash screen: shown from the window's first frame until the game hides it (the main menu does,
/// once it is up), then it fades out over <see cref="FadeSeconds"/>. While it shows it takes every press.
/// A scene opened directly (a developer scene, not the start scene) has no menu to hide it, so then it goes at
/// once; and if nothing hides it within <see cref="GiveUpSeconds"/> it goes by itself with a warning.
/// </summary>
public sealed class SplashScreen : Component
{
    public const int CanvasOrder = 800;
    public const float FadeSeconds = 0.3f;
    public const float GiveUpSeconds = 12f;

    CanvasGroup? group;
    Text? loading;
    float shownFor, fadingFor = -1f;

    /// <summary>True from the first frame until the fade has ended.</summary>
    public bool IsShowing => IsAlive && fadingFor < FadeSeconds;
    /// <summary>True once hiding was asked for.</summary>
    public bool IsHiding => fadingFor >= 0f;

    public static SplashScreen Show(GameEngine engine)
    {
        var canvas = Ui.PersistentCanvas(engine, "Splash", CanvasOrder);
        var splash = canvas.GameObject.AddComponent<SplashScreen>();
        splash.group = canvas.GameObject.GetComponent<CanvasGroup>()!;

        var picture = Ui.Fill<Image>("Picture", canvas.Transform);
        picture.Sprite = Ui.Sprite(engine, "UI/Main/splash", static () => null);
        if (picture.Sprite == null) picture.Color = Palette.Plum;

        var title = Ui.Label("Title", canvas.Transform, Ui.Centre, new Vector2(0, -215), new Vector2(620, 100), "Fidgetorium", 76, null, 5f);
        title.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.45f);
        title.ShadowOffset = new Vector2(0, -6);
        title.WordWrap = false;
        splash.loading = Ui.Label("Loading", canvas.Transform, Ui.Bottom, new Vector2(0, 120), new Vector2(400, 44), "loading…", 28,
            new Color(1, 1, 1, 0.85f), 0f);

        engine.Scenes.SceneLoaded += splash.OnFirstScene;
        return splash;
    }

    void OnFirstScene(string scene)
    {
        Engine.Scenes.SceneLoaded -= OnFirstScene;
        if (scene != Scenes.GameScenes.Start && !IsHiding) Hide(immediately: true);
    }

    /// <summary>Starts the fade out (or removes the splash at once); from now on presses pass.</summary>
    public void Hide(bool immediately = false)
    {
        if (!IsAlive) return;
        if (!IsHiding) fadingFor = 0f;
        if (group != null) group.BlocksRaycasts = false;
        if (immediately) Finish();
    }

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        if (!IsHiding)
        {
            shownFor += dt;
            if (loading != null) loading.Color = new Color(1, 1, 1, 0.55f + 0.4f * Ui.Wave(shownFor, 1.4f));
            if (shownFor >= GiveUpSeconds)
            {
                Engine.Log.Warning($"the splash screen was not hidden within {GiveUpSeconds:0} s; hiding it");
                Hide();
            }
            return;
        }
        fadingFor += dt;
        if (group != null) group.Alpha = 1f - MathF.Min(1f, fadingFor / FadeSeconds);
        if (fadingFor >= FadeSeconds) Finish();
    }

    void Finish()
    {
        fadingFor = FadeSeconds;
        if (group != null) group.Alpha = 0f;
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnFirstScene;
}
