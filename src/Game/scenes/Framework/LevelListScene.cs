using System.Numerics;
using Fidgetorium.Game.Framework;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Scenes.Framework;

/// <summary>
/// "Comm_Select", the level list over the sky backdrop: a header, a back button to the menu, and the scrolling grid
/// of level tiles, two to a row, the current level ringed. Also the tile template "AllGame/WipeGlass".
/// </summary>
public static class LevelListScene
{
    public const string Name = Comm_Main_Game.SelectScene;
    public const int CanvasOrder = 150;
    public const float RowHeight = 290f, TileSize = 210f;
    public const string TileStarsName = "Stars";
    /// <summary>The list places a row's tiles at x −100 and 130; this much padding on the right centres the pair.</summary>
    const float RightPad = 30f;
    const float GridTopPad = 24f;

    public static void Build(GameEngine engine)
    {
        var root = new GameObject("SelectUI");
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        root.AddComponent<SecectItemManager>();

        Ui.Picture(Ui.Stretch("Background", root.Transform),
            Ui.Sprite(engine, "UI/Main/bg", () => Ui.Fade(Color.FromHex("#c9b6f2"), Color.FromHex("#9ed8f0"), "list_bg")), raycast: true);

        // The list sits between the header and the bottom edge.
        var listArea = Ui.Stretch("LevelList", root.Transform);
        listArea.OffsetMax = new Vector2(0, -170);
        listArea.OffsetMin = new Vector2(0, 10);
        listArea.GameObject.SetActive(false); // filled in before the list builds itself on activation
        var scroll = Ui.Stretch("Panel_Scroll", listArea.Transform);
        scroll.Pivot = new Vector2(0.5f, 1f);
        scroll.GameObject.AddComponent<RectMask2D>();
        var grid = Ui.Rect("Panel_Grid", scroll.Transform, Ui.Top, Vector2.Zero, new Vector2(640, RowHeight), new Vector2(0.5f, 1f));
        var layout = grid.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitHeight = true;
        layout.Padding = new Padding(0, RightPad, GridTopPad, 60);

        var row = Ui.Rect("GameTwo", listArea.Transform, Ui.Centre, Vector2.Zero, new Vector2(640, RowHeight));
        row.GameObject.SetActive(false);

        var list = listArea.GameObject.AddComponent<ItemManager>();
        list.Parent = grid.GameObject;
        list.GameTwo = row.GameObject;
        listArea.GameObject.AddComponent<CurrentLevelMark>();
        listArea.GameObject.SetActive(true);

        Header(engine, root.Transform);
        list.hint = LockedHint(root.Transform);
        var back = Ui.RoundButton(engine, "Button_back", root.Transform, new Vector2(0, 1), new Vector2(72, -84), "blue", "icon_home", null, size: 92);
        back.GameObject.AddComponent<Btn_BackToMain>();
    }

    /// <summary>The line that says what unlocks a locked level, on a dark pill near the bottom (hidden until a locked tap).</summary>
    static ListHint LockedHint(Transform root)
    {
        var pill = Ui.Rect("LockedHint", root, Ui.Bottom, new Vector2(0, 90), new Vector2(560, 70));
        Ui.Picture(pill, ProceduralTextures.RoundedRectSprite(64, 32, 15, new Color(0.12f, 0.08f, 0.25f, 0.85f), Palette.Cream.WithAlpha(0.8f), 2, "locked_hint")).Type = ImageType.Sliced;
        var text = Ui.Label(Ui.Stretch("Text", pill.Transform, 10f), "", 30, Color.White, Palette.Outline);
        pill.GameObject.AddComponent<CanvasGroup>();
        var hint = pill.GameObject.AddComponent<ListHint>();
        hint.text = text;
        pill.GameObject.SetActive(false);
        return hint;
    }

    static void Header(GameEngine engine, Transform root)
    {
        var bar = Ui.Rect("TopBar", root, Ui.Top, Vector2.Zero, new Vector2(0, 170), new Vector2(0.5f, 1f));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        var shade = Color.FromHex("#3b2a6b");
        Ui.Picture(bar, Ui.Fade(shade.WithAlpha(0f), shade.WithAlpha(0.35f), "list_top"));
        var ribbon = Ui.Rect("Header", root, Ui.Top, new Vector2(0, -86), new Vector2(340, 102));
        Ui.Picture(ribbon, Ui.HeaderRibbon(engine));
        Ui.Label(Ui.Rect("Text", ribbon.Transform, Ui.Centre, new Vector2(0, 6), new Vector2(300, 64)), "Levels", 48, Color.White, Palette.Outline);
    }

    /// <summary>
    /// The level tile: the game's picture as a button that loads its level (child 0 the label under it, child 1 the
    /// lock over it, shown until the level is unlocked, child 2 the level's best stars, shown once it is unlocked).
    /// </summary>
    public static GameObject BuildTile(GameEngine engine)
    {
        var tile = new GameObject("WipeGlass");
        var rt = tile.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(TileSize, TileSize);
        Ui.Button(rt, null);
        tile.AddComponent<SceneName>();

        var label = Ui.Label(Ui.Rect("Label", tile.Transform, Ui.Centre, new Vector2(0, -TileSize / 2 - 24), new Vector2(240, 44)), "Level", 34, Color.White, Palette.Outline);
        label.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.3f);

        var lockMark = Ui.Stretch("Lock", tile.Transform, 9f);
        Ui.Picture(lockMark, ProceduralTextures.RoundedRectSprite(96, 96, 30, new Color(0.12f, 0.08f, 0.25f, 0.6f), Color.Clear, 0, "tile_dim")).Type = ImageType.Sliced;
        Ui.Picture(Ui.Rect("Icon", lockMark.Transform, Ui.Centre, new Vector2(0, 4), new Vector2(64, 76)),
            Ui.Sprite(engine, "UI/Common/lock", () => Ui.Disc(Palette.Sun)));

        // Child 2: the level's best stars on a pill along the tile's lower edge (dressed by the list).
        var stars = Ui.Rect(TileStarsName, tile.Transform, Ui.Bottom, new Vector2(0, 24), new Vector2(132, 42));
        Ui.Picture(stars, ProceduralTextures.RoundedRectSprite(64, 32, 15, new Color(0.12f, 0.08f, 0.25f, 0.55f), Color.Clear, 0, "tile_stars")).Type = ImageType.Sliced;
        var star = Ui.Sprite(engine, "UI/Common/star", () => Ui.Disc(Palette.Sun));
        for (int i = 0; i < LevelStars.Most; i++)
            Ui.Picture(Ui.Rect("Star" + (i + 1), stars.Transform, Ui.Centre, new Vector2((i - 1) * 40, 0), new Vector2(36, 36)), star);
        stars.GameObject.SetActive(false);
        return tile;
    }
}

/// <summary>Rings the current level's tile and scrolls the list so that it is in view.</summary>
public sealed class CurrentLevelMark : Component
{
    protected override void Start()
    {
        var list = GetComponent<ItemManager>();
        if (list?.Parent == null || list.tf == null) return;
        int level = GameUserInfo.instance.level, index = 0;
        foreach (var row in list.Parent.Transform.Children.ToArray())
        {
            foreach (var tile in row.Children.ToArray())
            {
                if (tile.GameObject.GetComponent<SceneName>()?.si is not { } si) continue;
                if (si.Id == level) { Ring(tile); Reveal(list.tf, index / 2); return; }
                index++;
            }
        }
    }

    static void Ring(Transform tile)
    {
        var ring = Ui.Stretch("Current", tile, -10f);
        var outline = Ui.Picture(ring, ProceduralTextures.RoundedRectSprite(120, 120, 44, Color.Clear, Palette.Sun, 7, "tile_ring"));
        outline.Type = ImageType.Sliced;
        outline.FillCenter = false; // only a ring: the tile shows through its middle
        var pulse = ring.GameObject.AddComponent<Pulse>();
        pulse.Amount = 0.035f;
        var badge = Ui.Rect("Now", ring.Transform, new Vector2(0.5f, 1f), new Vector2(0, 4), new Vector2(120, 40));
        Ui.Picture(badge, ProceduralTextures.RoundedRectSprite(60, 30, 14, Palette.Sun, Palette.Outline, 3, "now_pill")).Type = ImageType.Sliced;
        Ui.Label(Ui.Stretch("Text", badge.Transform), "Play", 24, Palette.Outline);
    }

    /// <summary>Scrolls so that the row sits in the second row's place (the first rows stay at the top).</summary>
    static void Reveal(Transform grid, int row)
    {
        if (row < 2) return;
        var lp = grid.LocalPosition;
        grid.LocalPosition = new Vector3(lp.X, (row - 1) * LevelListScene.RowHeight, lp.Z);
    }
}
