using System.Numerics;
using Fidgetorium.Game.Components;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.PencilSharpening;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The face-kneading level scene. Everything lies in the x/y plane under an orthographic camera looking along +z:
/// the face's nose rests at the world origin (the throw's force is the handle's position times the speed factor, so
/// it is measured from there), the face around it, and the clouds to hit in the sky around the face.
/// </summary>
public static class FaceScenes
{
    public const string Hint = "Pull my nose and let go!";
    public const string GuideName = "guide_hand";
    /// <summary>Half the visible height, and where the camera looks (a little above the nose, under the top bar).</summary>
    public const float ViewHalfHeight = 8f, ViewCentreY = 1f;
    /// <summary>The face's radius and the height of its centre over the nose.</summary>
    public const float FaceRadius = 2.8f, FaceCentreY = 0.37f;
    /// <summary>The throw: a slingshot (negative: the kiss flies against the pull).</summary>
    public const float ThrowSpeed = -130f;
    public const float NoseGrabRadius = 0.75f, KissRadius = 0.32f, CloudRadius = 0.62f;

    /// <summary>The clouds of stages 1, 2 and 3, in the order they show up (world x, y), clear of the goal icons under the top bar.</summary>
    public static readonly Vector2[][] Maps =
    {
        new Vector2[] { new(0f, 4.9f), new(-2.9f, 4.2f), new(2.9f, 4.2f), new(0f, -5.2f) },
        new Vector2[] { new(0f, 4.9f), new(3.1f, 3.9f), new(-3.1f, 3.9f), new(-3.4f, -3.6f), new(3.4f, -3.6f), new(0f, -5.4f) },
        new Vector2[] { new(-1.6f, 4.9f), new(1.6f, 4.9f), new(3.5f, 3f), new(-3.5f, 3f), new(-3.6f, -1.8f), new(3.6f, -1.8f), new(-2f, -5.4f), new(2f, -5.4f) },
    };

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(KneadFace.SceneName, Build);
        engine.Scenes.Register(FaceControlsScene.Name, FaceControlsScene.Build);
        FaceSounds.Register(engine);
    }

    public static void Build(GameEngine engine)
    {
        var settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.45f, 0.45f, 0.47f);
        var root = new GameObject(KneadFace.SceneName) { Tag = BaseScene.WorldTag };

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.NearClip = 0.1f;
        cam.FarClip = 30f;
        cam.BackgroundColor = Color.FromHex("#bfe6ff");
        camGo.Transform.LocalPosition = new Vector3(0, ViewCentreY, -10f);

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.62f;
        sun.Transform.EulerAngles = new Vector3(28f, -22f, 0f);

        // The sky: an unlit quad far behind everything (meshes draw before sprites, so it is a mesh too).
        var sky = new GameObject("bg", root.Transform);
        sky.Transform.LocalPosition = new Vector3(0, ViewCentreY, 8f);
        sky.AddComponent<MeshRenderer>().Mesh = MeshFactory.Quad(ViewHalfHeight * 2f * 9f / 16f + 2f, ViewHalfHeight * 2f + 1f);
        sky.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name: "knead_sky") { MainTexture = FaceArt.Load(engine, "bg", 1f).Texture, Unlit = true, DoubleSided = true };

        // The soft face: a disc held at local z 2 (MeshDeformer), so its holder sits 2 behind where it shows.
        var holder = new GameObject("FaceHolder", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0, FaceCentreY, -MeshDeformer.HeldZ);
        var faceGo = new GameObject("Face", holder.Transform);
        faceGo.Transform.LocalPosition = new Vector3(0, 0, MeshDeformer.HeldZ);
        faceGo.Transform.LocalScale = new Vector3(FaceRadius, FaceRadius, FaceRadius);
        var faceRenderer = faceGo.AddComponent<MeshRenderer>();
        faceRenderer.Mesh = FaceArt.Disc();
        var normal = FaceArt.Load(engine, "face_0", 1f);
        var pulled = FaceArt.Load(engine, "face_1", 1f);
        faceRenderer.SharedMaterial = new Material(name: "knead_face") { MainTexture = normal.Texture, Transparent = true, DoubleSided = true };
        faceGo.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.05f);
        var soft = faceGo.AddComponent<MeshDeformer>();
        soft.springForce = 26f;
        soft.damping = 6f;

        Picture(engine, "hair", root.Transform, "hair", 1.7f, new Vector3(0, FaceCentreY + FaceRadius + 0.35f, -0.2f), 2);

        // The nose: the handle "Player" rests on the anchor at the origin; its first child is the picture.
        var anchor = new GameObject("FaceAnchor", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 0, -0.6f);
        var handle = new GameObject(GrabForce.HandleName, anchor.Transform);
        handle.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        handle.AddComponent<CircleCollider2D>().Radius = NoseGrabRadius;
        var nose = Picture(engine, "nose", handle.Transform, "nose", 1.05f, Vector3.Zero, 8);
        nose.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        nose.AddComponent<NoseSpring>().home = anchor.Transform;

        var kiss = Picture(engine, "kiss", anchor.Transform, "kiss", 0.75f, new Vector3(0, 0, 0.1f), 6);
        var body = kiss.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.IsBullet = true;
        var kissCollider = kiss.AddComponent<CircleCollider2D>();
        kissCollider.Radius = KissRadius;
        kissCollider.IsTrigger = true;
        kiss.AddComponent<ActionMe>();

        var band = new GameObject("band", root.Transform);
        var bandRenderer = band.AddComponent<MeshRenderer>();
        var bandMesh = FaceBand.Build();
        bandRenderer.Mesh = bandMesh;
        bandRenderer.SharedMaterial = new Material(name: "knead_band") { MainTexture = FaceArt.BandSkin(), Transparent = true, Unlit = true, DoubleSided = true };
        bandRenderer.Enabled = false;
        var skin = band.AddComponent<FaceBand>();
        skin.root = anchor.Transform;
        skin.tip = nose.Transform;
        skin.mesh = bandMesh;

        var aim = Picture(engine, "aim", root.Transform, "aim", 0.55f, new Vector3(0, -1.75f, -0.3f), 3);

        var grab = handle.AddComponent<GrabForce>();
        grab.target = anchor;
        grab.target2 = kiss;
        grab.speed = ThrowSpeed;
        grab.face = new Sprite?[] { normal, pulled };
        grab.faceTarget = faceRenderer;
        grab.path = new GameObject?[] { aim };
        handle.AddComponent<StretchToTarget>();

        var press = root.AddComponent<MeshDeformerInput>();
        press.handle = grab;

        var maps = new GameObject?[KneadFace.MapCount];
        for (int m = 0; m < Maps.Length; m++)
        {
            var map = new GameObject("map" + ConfigNumber.Format(m + 1), root.Transform);
            for (int t = 0; t < Maps[m].Length; t++)
            {
                var at = Maps[m][t];
                var cloud = Picture(engine, $"cloud_{m + 1}_{t + 1}", map.Transform, "cloud", 1.55f, new Vector3(at.X, at.Y, -0.1f), 4);
                cloud.Tag = KneadFace.EnemyTag;
                var hitbox = cloud.AddComponent<CircleCollider2D>();
                hitbox.Radius = CloudRadius;
                hitbox.IsTrigger = true;
                Picture(engine, "hit", cloud.Transform, "cloud_hit", 1.55f, Vector3.Zero, 5).SetActive(false);
                cloud.AddComponent<CloudBob>().phase = 1.7f * t + m;
                cloud.AddComponent<CloudBob>().phase = 1.7f * t + m;
                // One cloud at a time: the first shows now, the others when the game reveals them.
                cloud.SetActive(t == 0);
            }
            map.SetActive(m == 0);
            maps[m] = map;
        }

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var clock = root.AddComponent<SPTimeManager>();
        clock.time = KneadFace.TimeLimit;

        var canvas = LevelHud.Build(engine, new LevelHudOptions { GoalText = false });
        Guide(engine, canvas.Transform);
        UIManager.AddTo(engine, canvas);

        var game = root.AddComponent<KneadFace>();
        game.KFMap = maps;
        game.audioSource = audio;
    }

    /// <summary>A picture in the plane of the scene, <paramref name="width"/> units wide.</summary>
    static GameObject Picture(GameEngine engine, string name, Transform parent, string picture, float width, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = FaceArt.Load(engine, picture, width);
        sr.SortingOrder = order;
        return go;
    }

    /// <summary>The hand on the nose and the line under the face, gone with the first swipe (which starts the clock).</summary>
    static void Guide(GameEngine engine, Transform canvas)
    {
        var guide = Ui.Rect(GuideName, canvas, Ui.Bottom, Vector2.Zero, new Vector2(640, 1136), new Vector2(0.5f, 0f));
        guide.GameObject.Tag = BaseScene.GuideTag;
        var hand = Ui.Rect("hand", guide.Transform, Ui.Bottom, new Vector2(52, 418), new Vector2(120, 120));
        Ui.Picture(hand, FaceArt.Load(engine, "guide", 1f)).RaycastTarget = false;
        hand.GameObject.AddComponent<Pulse>().Amount = 0.08f;
        var text = Ui.Label(Ui.Rect("tip", guide.Transform, Ui.Bottom, new Vector2(0, 120), new Vector2(600, 60)), Hint, 40, Color.White, Palette.Outline);
        text.RaycastTarget = false;
    }
}
