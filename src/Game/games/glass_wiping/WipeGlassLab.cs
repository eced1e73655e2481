using System.Numerics;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// A developer scene ("--scene WipeGlassLab") with the two simple erasers and the statistics demonstrations: a
/// scratch picture under <see cref="UIEraserTexture"/>'s mask, a screen mask erased by <see cref="UIEraserEffect"/>
/// shown as a faint veil, and <see cref="Example1"/>, <see cref="Foo"/> and <see cref="RecTest2"/> on a small cube.
/// </summary>
public static class WipeGlassLab
{
    public static void Build(GameEngine engine)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#9ed8f0");
        camGo.Transform.Position = new Vector3(0, 0, -6);
        camGo.Transform.LookAt(Vector3.Zero);
        new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, -30, 0);

        var cube = new GameObject("drawItem");
        var mr = cube.AddComponent<MeshRenderer>();
        mr.Mesh = MeshFactory.Cube();
        mr.SharedMaterial = new Material(name: "draw_item") { Color = new Color(0, 0, 0, 0), Transparent = true };
        cube.Transform.Position = new Vector3(0, -2.2f, 0);
        cube.Transform.EulerAngles = new Vector3(20, 35, 0);
        var ball = new GameObject("brushBall");
        ball.Transform.Position = new Vector3(0.3f, -2f, -0.5f);
        var rec = cube.AddComponent<RecTest2>();
        rec.drawItem = mr;
        rec.brushBall = ball;
        rec.xp = 1f;
        cube.AddComponent<Foo>();

        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().SortingOrder = 10;
        Ui.Label(Ui.Rect("title", root.Transform, Ui.Top, new Vector2(0, -50), new Vector2(600, 60)), "Eraser lab", 44, Color.White, Palette.Outline);

        // The texture eraser stamps at the screen point itself: its picture sits at the screen's lower left, one texel a pixel.
        var picture = WipeGlassArt.Dirt(256, 256, 5);
        float k = engine.Screen.CanvasScale;
        var pictureRt = Ui.Rect("picture", root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(256, 256) / k, Vector2.Zero);
        var under = pictureRt.GameObject.AddComponent<RawImage>();
        under.Texture = picture;
        under.RaycastTarget = false;
        var maskRt = Ui.Rect("eraser_texture", root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(256, 256) / k, Vector2.Zero);
        var maskView = maskRt.GameObject.AddComponent<RawImage>();
        var eraser = maskRt.GameObject.AddComponent<UIEraserTexture>();
        eraser.image = under;
        eraser.material.SetTexture(Material.MainTextureProperty, picture);

        // The effect eraser: a screen-sized veil with holes where the pointer went.
        var veilRt = Ui.Stretch("eraser_effect", root.Transform);
        var veil = veilRt.GameObject.AddComponent<RawImage>();
        veil.Color = new Color(0.23f, 0.16f, 0.42f, 0.25f);
        var effect = veilRt.GameObject.AddComponent<UIEraserEffect>();
        effect.mRectTransform = veilRt;
        effect.camera = cam;
        effect.blurShader = Shader.Find("Hidden/EraserEffect");
        var show = root.AddComponent<LabMaskViews>();
        show.textureEraser = eraser;
        show.textureView = maskView;
        show.effectEraser = effect;
        show.effectView = veil;

        // Example1: the statistics target in a box and its verdict.
        var boxRt = Ui.Rect("statistics_box", root.Transform, new Vector2(1, 1), new Vector2(-80, -160), new Vector2(96, 96));
        var box = boxRt.GameObject.AddComponent<RawImage>();
        box.RaycastTarget = false;
        var verdict = Ui.Label(Ui.Rect("statistics_label", root.Transform, new Vector2(1, 1), new Vector2(-110, -230), new Vector2(200, 40)), "", 28, Color.White, Palette.Outline);
        var example = root.AddComponent<Example1>();
        example.image = under;
        example.recColor = Color.White;
        example.box = box;
        example.label = verdict;
    }
}

/// <summary>Puts each eraser's mask on its view once the eraser has made it.</summary>
public sealed class LabMaskViews : Component
{
    public UIEraserTexture? textureEraser;
    public RawImage? textureView;
    public UIEraserEffect? effectEraser;
    public RawImage? effectView;

    protected override void Update()
    {
        if (textureView != null && textureEraser?.texRender != null) textureView.Texture = textureEraser.texRender;
        if (effectView != null && effectEraser != null) effectView.Texture = effectEraser.OnRenderImage(null).GetTexture(UIEraserTexture.MaskProperty);
    }
}
