
/*
 * Supplies the shared tools of the interface tests: a scripted finger, a headless engine that
 * polls it, builders for canvases and widgets, and a probe that counts pointer events. UiRig
 * installs the Finger as the input device; its touch methods set the finger's state and then step
 * the host, so the engine sees a change only when a frame runs. Sizes and offsets given to the
 * builders are in canvas units, while finger positions are in screen pixels. Centre and Scale lead
 * from one to the other.
 */
namespace Fidgetorium.Engine.Tests.UI;

/// <summary>A scripted finger: the pointer position and the primary button, polled each frame.</summary>
public sealed class Finger : IInputDevice
{
    public Vector2 Position;
    public bool Down;
    public void Poll(DeviceSnapshot into)
    {
        into.PointerPosition = Position;
        into.MouseButtons[0] = Down;
    }
    public void Rumble(float strength, float seconds) { }
}

/// <summary>A headless engine with a finger and helpers to build interface objects and touch them.</summary>
public sealed class UiRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Finger Finger = new();

    public UiRig(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        // Must happen before the first step, or the host's own device would be polled in place of
        // the finger.
        Engine.Input.Device = Finger;
    }

    public GameEngine Engine => Host.Engine;
    /// <summary>
    /// Screen pixels per canvas unit: 540 / 640 = 0.84375 at the default size.
    /// </summary>
    public float Scale => Engine.Screen.CanvasScale;

    public Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An object with a rectangle of <paramref name="size"/> at <paramref name="pos"/> (centre anchors and pivot).</summary>
    public static RectTransform Rect(string name, Component parent, float w, float h, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// The rectangle is added before T, so the component finds its RectTransform already sized and
    /// placed.
    /// </summary>
    public static T Widget<T>(string name, Component parent, float w, float h, float x = 0, float y = 0) where T : Component, new() =>
        Rect(name, parent, w, h, x, y).GameObject.AddComponent<T>();

    /// <summary>
    /// In screen pixels, ready for Press or Tap. The component's object must have a RectTransform.
    /// </summary>
    public static Vector2 Centre(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Position and button change in the same frame, so the finger lands with no hover frame before
    /// it.
    /// </summary>
    public void Press(Vector2 at) { Finger.Position = at; Finger.Down = true; Step(); }
    public void MoveTo(Vector2 to, int steps = 1)
    {
        var from = Finger.Position;
        // One frame per step, starting from wherever the finger is: 30 px in 3 steps moves 10 px
        // each frame. The last fraction is 1, so the finger ends on the target.
        for (int i = 1; i <= steps; i++) { Finger.Position = Vector2.Lerp(from, to, i / (float)steps); Step(); }
    }
    public void Release() { Finger.Down = false; Step(); }
    /// <summary>
    /// Two frames, one down and one up, at one point. The finger stays there, so hover persists
    /// afterwards.
    /// </summary>
    public void Tap(Vector2 at) { Press(at); Release(); }

    public CanvasDrawList Draw()
    {
        var list = new CanvasDrawList();
        Engine.UI.BuildDrawList(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the pointer events it receives.</summary>
public class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public int Downs, Ups, Clicks, Begins, Ends, Enters, Exits;
    /// <summary>
    /// One entry per drag event, so the list gives both their number and each frame's movement.
    /// </summary>
    public readonly List<Vector2> DragDeltas = new();
    public void OnPointerDown(PointerEventData e) => Downs++;
    public void OnPointerUp(PointerEventData e) => Ups++;
    public void OnPointerClick(PointerEventData e) => Clicks++;
    public void OnBeginDrag(PointerEventData e) => Begins++;
    public void OnDrag(PointerEventData e) => DragDeltas.Add(e.Delta);
    public void OnEndDrag(PointerEventData e) => Ends++;
    public void OnPointerEnter(PointerEventData e) => Enters++;
    public void OnPointerExit(PointerEventData e) => Exits++;
}
