/*
 * Registers the petal scene's builder and sounds, and builds the level entirely in code. Build
 * goes from back to front: camera and backdrop, then the flower, then each petal with its physics,
 * drag handling and a bee of the same number, and finally the HUD and the game component.
 * Positions are set before the petal and bee components are added, since those record where they
 * stand as their home. The size and camera constants are shared with the drag and hint code, so
 * changing one also moves touch, throw and hint behaviour.
 */
using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// The petal level: a big pink flower on its stem against a sky, grass along the bottom, seen straight on by an
/// orthographic camera. The flower's plane is at z = 0, five units in front of the camera (where a touch meets it);
/// the bees sit just in front of their petals. Petals that fall below the drop line land in the grass and are gone.
/// </summary>
public static class PetalScenes
{
    public const string Hint = "Pull off all petals — not a bee's!";
    public const string SpeedLine = "The bees hop faster as the flower empties";
    public const string Folder = "PullOffPetals/";

    /// <summary>The flower's heart and the petals around it.</summary>
    public static readonly Vector3 FlowerCentre = new(0, 6.3f, 0);
    /// <summary>
    /// PetalReach is the distance from the heart to a petal's middle, not its tip. PetalLength also
    /// scales the hint's pull (1.45 × 0.7, about 1.02 units), and PetalWidth sets how near the side
    /// edge a frozen petal may lie.
    /// </summary>
    public const float PetalLength = 1.45f, PetalWidth = 0.64f, PetalReach = 1.12f, HeartSize = 1.12f;
    public const float BeeWidth = 0.82f, BeeDepth = -0.2f;
    /// <summary>Half the visible height; the camera looks along +z from five units in front of the flower.</summary>
    public const float ViewHalfHeight = 5.2f;
    /// <summary>
    /// Z is minus the touch depth, so a touch projected 5 units ahead lands exactly on z = 0, the
    /// flower's plane. With the half height of 5.2 the view spans y from 0.8 to 11.2.
    /// </summary>
    public static readonly Vector3 CameraPlace = new(0, 6f, -PullOffPetals_Drag.TouchDepth);

    public static readonly Color Sky = Color.FromHex("#bfe6ff");

    public static void Register(GameEngine engine)
    {
        // The builder and the sound makers are handed over as methods; none of them is called
        // here.
        engine.Scenes.Register(PullOffPetals_Game.SceneName, Build);
        engine.Resources.RegisterSound(PullOffPetals_Game.PickClip, PetalSounds.Pick);
        engine.Resources.RegisterSound(PullOffPetals_Game.BuzzClip, PetalSounds.Buzz);
        engine.Resources.RegisterSound(PullOffPetals_Game.FlowerClip, PetalSounds.FlowerDone);
    }

    public static void Build(GameEngine engine)
    {
        var root = new GameObject(PullOffPetals_Game.SceneName) { Tag = BaseScene.WorldTag };

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.NearClip = 0.1f;
        cam.FarClip = 30f;
        cam.BackgroundColor = Sky;
        camGo.Transform.LocalPosition = CameraPlace;

        Picture(engine, "cloud", root.Transform, "cloud", 1.5f, new Vector3(-1.95f, 3.3f, 2f), 0);
        Picture(engine, "cloud_2", root.Transform, "cloud", 1.2f, new Vector3(2.05f, 4.7f, 2f), 0);
        Picture(engine, "stem", root.Transform, "stem", 2.1f, new Vector3(0, FlowerCentre.Y - 2.55f, 1f), 1);
        // Order 9 is above a held or falling petal's 7, so a dropped petal sinks behind the grass.
        Picture(engine, "grass", root.Transform, "grass", 6.2f, new Vector3(0, 1.35f, -1f), 9);

        var flower = new GameObject(PullOffPetals_Game.FlowerName, root.Transform);
        flower.Transform.LocalPosition = FlowerCentre;
        Picture(engine, "heart", flower.Transform, "heart", HeartSize, new Vector3(0, 0, -0.05f), 5);

        // Each sprite is loaded once and shared by the petals or bees that use it.
        var petalLooks = new[] { Load(engine, "petal_1", PetalWidth), Load(engine, "petal_2", PetalWidth) };
        var beeBody = Load(engine, "bee", BeeWidth);
        // The pivot close to one edge keeps the wing roots almost still while
        // PullOffPetals_BeeLook scales the wings' height to flap them.
        var wingsSprite = Load(engine, "bee_wings", BeeWidth * 0.8f, new Vector2(0.5f, 0.1f));
        for (int i = 1; i <= PullOffPetals_Game.Petals; i++)
        {
            // Petal 1 points straight up; the others follow round the flower anticlockwise.
            float angle = (i - 1) * 30f;
            float rad = angle * MathF.PI / 180f;
            // The unit vector for up turned anticlockwise by the angle: petal 1 gives (0, 1), and
            // petal 4, at 90 degrees, gives (-1, 0), to the left.
            var outward = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f);
            var petal = new GameObject(PullOffPetals_Game.PetalPrefix + ConfigNumber.Format(i), flower.Transform);
            // Odd petals sit 0.01 further back, so neighbours never share a depth.
            petal.Transform.Position = FlowerCentre + outward * PetalReach + new Vector3(0, 0, (i % 2) * 0.01f);
            petal.Transform.EulerAngles = new Vector3(0, 0, angle);
            var sr = petal.AddComponent<SpriteRenderer>();
            sr.Sprite = petalLooks[i % 2];
            sr.SortingOrder = PullOffPetals_Drag.FlowerOrder;
            // Slightly smaller than the petal, about 0.58 by 1.33. Neighbouring petal middles are
            // 2 × 1.12 × sin 15°, about 0.58, apart, so the boxes barely meet there and overlap
            // only nearer the heart.
            petal.AddComponent<BoxCollider>().Size = new Vector3(PetalWidth * 0.9f, PetalLength * 0.92f, 0.06f);
            var rb = petal.AddComponent<Rigidbody>();
            rb.Mass = 0.05f;
            rb.Drag = 1.2f;
            rb.AngularDrag = 0.4f;
            // Kinematic and weightless until PullOffPetals_Drag releases the petal; otherwise it
            // would drop off the flower at once.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var audio = petal.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
            petal.AddComponent<PullOffPetals_Drag>().audioSource = audio;

            // Bee i's seat is on petal i, where the scene puts it (upright whatever the petal's turn).
            var bee = new GameObject(PullOffPetals_Game.BeePrefix + ConfigNumber.Format(i), petal.Transform);
            // World position and rotation cancel the parent petal's turn. This must come before
            // PullOffPetals_Bee is added, because its first OnEnable keeps this place as the seat,
            // including the depth.
            bee.Transform.SetPositionAndRotation(new Vector3(petal.Transform.Position.X, petal.Transform.Position.Y, BeeDepth), Quaternion.Identity);
            var beeComponent = bee.AddComponent<PullOffPetals_Bee>();
            // Wobble and hop are applied to this child, leaving the bee's own transform free for
            // its seat and flight path. The wings hang below it and so follow each tilt.
            var look = new GameObject("look", bee.Transform);
            var body = look.AddComponent<SpriteRenderer>();
            body.Sprite = beeBody;
            body.SortingOrder = PullOffPetals_BeeLook.SittingOrder;
            var wingGo = new GameObject("wings", look.Transform);
            wingGo.Transform.LocalPosition = new Vector3(-0.04f, 0.12f, -0.01f);
            var wings = wingGo.AddComponent<SpriteRenderer>();
            wings.Sprite = wingsSprite;
            wings.SortingOrder = PullOffPetals_BeeLook.SittingOrder + 1;
            var moves = bee.AddComponent<PullOffPetals_BeeLook>();
            moves.bee = beeComponent;
            moves.body = body;
            moves.wings = wings;
            // Seconds added to the animation clock, from 0.37 for bee 1 to 4.44 for bee 12.
            moves.phase = i * 0.37f;
        }

        var audioSource = root.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine);
        var line = TiltKit.Label(PullOffPetals_Game.LineGuideName, canvas.Transform, Hint, 32, Ui.Top, new Vector2(0, -236), new Vector2(620, 50));
        line.Color = Palette.Cream;
        var hand = Ui.Rect(PullOffPetals_Game.DragGuideName, canvas.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(96, 112));
        Ui.Picture(hand, Ui.Sprite(engine, "PopEveryBubble/hand", () => Ui.Disc(Palette.Cream)));
        hand.GameObject.AddComponent<PetalPullHint>();
        var speed = TiltKit.Label("ET", canvas.Transform, SpeedLine, 28, Ui.Bottom, new Vector2(0, 40), new Vector2(600, 44));
        // Starts hidden; the game component receives the object through its ET field.
        speed.GameObject.SetActive(false);
        var count = TiltKit.Label(PullOffPetals_Game.PetalCountName, canvas.Transform, "0 / 12", 40, Ui.Bottom, new Vector2(30, 104), new Vector2(220, 56));
        var icon = Ui.Rect("petal_icon", count.Transform, new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(30, 64));
        Ui.Picture(icon, Load(engine, "petal_1", 1f));

        // Added last, once the objects above exist. Its two references are assigned after
        // AddComponent returns, so code running inside that call cannot rely on them.
        var game = root.AddComponent<PullOffPetals_Game>();
        game.audioSource = audioSource;
        game.ET = speed.GameObject;
    }

    /// <summary>A picture of the folder as a sprite <paramref name="width"/> units wide.</summary>
    public static Sprite Load(GameEngine engine, string name, float width, Vector2? pivot = null)
    {
        var texture = engine.Resources.LoadTexture(Folder + name) ?? throw new InvalidOperationException($"the petal game has no picture {Folder}{name}");
        // Width alone fixes the scale and the height follows the picture's proportions: 128 pixels
        // at width 0.64 gives 200 pixels per unit.
        return new Sprite(texture, pivot: pivot, pixelsPerUnit: texture.Width / width, name: name);
    }

    static GameObject Picture(GameEngine engine, string name, Transform parent, string picture, float width, Vector3 localPosition, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Load(engine, picture, width);
        sr.SortingOrder = order;
        return go;
    }
}
