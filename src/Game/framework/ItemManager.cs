using System.Numerics;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The level list: two level buttons per row, built from the stage table in its order, scrolled by dragging
/// (or the mouse wheel). An unlocked tile shows the level's best stars. A locked level's button starts nothing; a
/// press that scrolled is not a click.
/// </summary>
public sealed class ItemManager : Component
{
    public const string ButtonTemplate = "AllGame/WipeGlass";
    public const float DeadZone = 6f;
    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public const float WheelStep = 90f;

    public static ItemManager? I => Live.Get<ItemManager>();

    /// <summary>Receives the rows; set in the scene.</summary>
    public GameObject? Parent;
    /// <summary>Row template with room for two level buttons; set in the scene.</summary>
    public GameObject? GameTwo;
    public Transform? tf;
    public Vector3 oldP, newP, c;
    public bool isStart;
    public Vector3 downPos;

    protected override void Awake()
    {
        Live.Set(this);
        tf = Transform.Find("Panel_Scroll/Panel_Grid");
    }

    protected override void OnEnable() => Build();

    void Build()
    {
        if (Parent == null || GameTwo == null) return;
        var template = Engine.Resources.LoadTemplate(ButtonTemplate);
        if (template == null) return;
        var model = Comm_GlobalModel.gameInstance;
        int maxLevel = GameUserInfo.instance.maxLevel;
        GameObject? row = null;
        int index = 0;
        foreach (var si in model.stageDic.Values)
        {
            bool left = index % 2 == 0;
            if (left)
            {
                row = GameObject.Instantiate(GameTwo, Parent.Transform);
                row.SetActive(true);
            }
            var button = GameObject.Instantiate(template, row!.Transform);
            button.Transform.LocalPosition = left ? new Vector3(-100, -20, 0) : new Vector3(130, -20, 0);
            Dress(button, si, maxLevel);
            index++;
        }
    }

    void Dress(GameObject button, Comm_StageItem si, int maxLevel)
    {
        button.Name = si.sence;
        if (button.GetComponent<SceneName>() is { } sn) sn.si = si;
        if (button.GetComponent<Image>() is { } img) img.Sprite = Engine.Resources.LoadSprite("Item/btn_game_" + si.gameType);
        var t = button.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.Value = "Level " + si.id;
        if (t.ChildCount > 1 && si.Id <= maxLevel) t.GetChild(1).GameObject.SetActive(false);
        if (t.ChildCount > 2 && si.Id <= maxLevel) ShowStars(t.GetChild(2), GameUserInfo.instance.bestStars(si.Id));
        button.GetComponent<Button>()?.OnClick.AddListener(() => OnButtonClick(button));
    }

    /// <summary>The hint over the list that says what unlocks a level. Set in the scene; optional.</summary>
    public ListHint? hint;

    /// <summary>A tap on a locked tile starts nothing: the tile shakes and the hint names the level to win first.</summary>
    void Locked(GameObject button, int level)
    {
        (button.GetComponent<TileShake>() ?? button.AddComponent<TileShake>()).Play();
        hint?.Show(UnlockHint(level));
    }

    /// <summary>"Win Level 4 to unlock Level 5": the open level before it in the table unlocks it.</summary>
    public static string UnlockHint(int level)
    {
        int before = 0;
        foreach (var si in Comm_GlobalModel.gameInstance.stageDic.Values)
        {
            if (si.Id >= level) break;
            before = si.Id;
        }
        return before > 0 ? "Win Level " + ConfigNumber.Format(before) + " to unlock Level " + ConfigNumber.Format(level) : "Level " + ConfigNumber.Format(level) + " is locked";
    }

    /// <summary>A tile's best stars: earned ones bright and full size, the others small and faint.</summary>
    public static void ShowStars(Transform row, int stars)
    {
        row.GameObject.SetActive(true);
        for (int i = 0; i < row.ChildCount; i++)
        {
            var star = row.GetChild(i);
            bool lit = i < stars;
            if (star.GameObject.GetComponent<Image>() is { } image) image.Color = lit ? Color.White : FaintStar;
            star.LocalScale = Vector3.One * (lit ? 1f : 0.7f);
        }
    }

    static readonly Color FaintStar = new(1f, 1f, 1f, 0.3f);

    protected override void Update()
    {
        var input = Engine.Input;
        var pointer = new Vector3(input.PointerPosition, 0);
        if (input.PointerPressed)
        {
            isStart = true;
            oldP = downPos = pointer;
        }
        if (input.PointerReleased) isStart = false;
        if (tf == null) return;
        if (input.PointerHeld && isStart)
        {
            newP = pointer;
            if (MathF.Abs(newP.Y - downPos.Y) < DeadZone) return;
            c = new Vector3(0, newP.Y - oldP.Y, 0);
            var p = tf.Position;
            tf.Position = new Vector3(p.X, p.Y + c.Y, 0);
            oldP = newP;
            Clamp();
        }
        else if (input.ScrollDelta != 0f)
        {
            var lp = tf.LocalPosition;
            tf.LocalPosition = new Vector3(lp.X, lp.Y - input.ScrollDelta * WheelStep, 0);
            Clamp();
        }
    }

    void Clamp()
    {
        if (tf == null) return;
        float height = tf.GameObject.GetComponent<RectTransform>()?.Size.Y ?? 0f;
        var lp = tf.LocalPosition;
        if (lp.Y < 0) lp.Y = 0;
        if (lp.Y > height - 50) lp.Y = height - 50;
        tf.LocalPosition = new Vector3(lp.X, lp.Y, lp.Z);
    }

    /// <summary>Starts the level of a list button, unless the press scrolled or the level is locked.</summary>
    public void OnButtonClick(GameObject button)
    {
        if (MathF.Abs(Engine.Input.PointerPosition.Y - downPos.Y) > DeadZone) return;
        var si = button.GetComponent<SceneName>()?.si;
        if (si == null) return;
        int level = si.Id;
        var user = GameUserInfo.instance;
        if (level > user.maxLevel)
        {
            Locked(button, level);
            return;
        }
        user.level = level;
        var model = Comm_GlobalModel.gameInstance;
        var row = model.GetStageByLevel(level);
        model.isMain = false;
        Engine.Scenes.LoadScene(row.sence);
    }
}

/// <summary>A quick side-to-side shake of a tile (a locked level said no).</summary>
public sealed class TileShake : Component
{
    public const float Seconds = 0.4f, Amplitude = 14f;
    float age = -1f;
    Vector3 rest;

    /// <summary>How far the tile is off its place now (canvas units).</summary>
    public float Offset { get; private set; }

    public void Play()
    {
        if (age < 0f) rest = Transform.LocalPosition;
        age = 0f;
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Engine.Time.UnscaledDeltaTime;
        float k = Math.Clamp(age / Seconds, 0f, 1f);
        Offset = Amplitude * MathF.Sin(k * MathF.PI * 5f) * (1f - k);
        Transform.LocalPosition = rest + new Vector3(Offset, 0, 0);
        if (k >= 1f)
        {
            age = -1f;
            Offset = 0f;
            Transform.LocalPosition = rest;
        }
    }
}

/// <summary>A short line over the level list (what unlocks a locked level); fades out after a moment.</summary>
public sealed class ListHint : Component
{
    public const float Seconds = 2.2f;
    public Text? text;
    float age;

    public void Show(string line)
    {
        if (text != null) text.Value = line;
        age = 0f;
        GameObject.SetActive(true);
        SetAlpha(1f);
    }

    protected override void Update()
    {
        age += Engine.Time.UnscaledDeltaTime;
        if (age > Seconds) GameObject.SetActive(false);
        else if (age > Seconds - 0.4f) SetAlpha((Seconds - age) / 0.4f);
    }

    void SetAlpha(float a)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = a;
    }
}
