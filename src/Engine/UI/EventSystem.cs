using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// The interface's pointer handling and drawing walk. Once a frame (after input polling, before gestures)
/// it lays out every canvas, finds the topmost raycast-target graphic under the pointer and delivers the
/// pointer events:
/// <list type="bullet">
/// <item>Topmost: canvases by <see cref="Canvas.SortingOrder"/>, then hierarchy order (later siblings and
/// children above their parents). Inactive objects, disabled graphics, graphics without
/// <see cref="Graphic.RaycastTarget"/>, branches under a <see cref="CanvasGroup"/> that blocks nothing,
/// and points outside a mask are skipped.</item>
/// <item>Each event goes to the hit object, or the nearest parent with a component handling it; every
/// enabled handler on that object is called.</item>
/// <item>Down: <see cref="IPointerDownHandler"/>; the press belongs to that object (or to the click
/// handler if nothing handles down). The drag target is the nearest <see cref="IDragHandler"/>.</item>
/// <item>Moving past <see cref="DragThreshold"/> pixels begins a drag; if the drag target is not the pressed
/// object, the press gets its up and loses its click (a scroll view behind a button).</item>
/// <item>Up: the pressed object gets <see cref="IPointerUpHandler"/>, then <see cref="IPointerClickHandler"/>
/// when the pointer is still over it; a drag gets its end.</item>
/// <item>Enter and exit go to every object whose branch the pointer enters or leaves.</item>
/// <item>A press that lands in a branch whose <see cref="CanvasGroup.CapturesPointer"/> is set (an overlay) is
/// captured: from that press to its release the game reads the left button as up and the gestures see no touch.
/// The capture holds even when the overlay closes or goes away under the held finger, and even while pointer
/// events are switched off (what covers the level still owns the press).</item>
/// </list>
/// </summary>
public sealed class EventSystem
{
    readonly GameEngine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<GameObject> hoverChain = new(), newChain = new();
    readonly PointerEventData pointer = new();
    Vector2 lastPosition;
    bool hasLastPosition;
    float pendingScroll;

    // Raycast walk state.
    Vector2 hitPoint;
    GameObject? hitObject;
    bool hitCaptures, lastHitCaptures;

    internal EventSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>When false, no pointer events are delivered (drawing still works).</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>The pointer as last processed.</summary>
    public PointerEventData Pointer => pointer;
    /// <summary>The graphic object under the pointer this frame (null over no interface).</summary>
    public GameObject? HoveredObject => pointer.PointerCurrentRaycast;
    /// <summary>True when the pointer is over a raycast-target graphic this frame.</summary>
    public bool IsPointerOverUI => pointer.PointerCurrentRaycast != null;
    /// <summary>Same as <see cref="IsPointerOverUI"/>.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI;
    /// <summary>Enabled canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised after any button's <see cref="Button.OnClick"/> ran for a click of the pointer (a game's click sound).</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Extra wheel notches to deliver with the next frame, on top of the device's wheel.</summary>
    internal void QueueScroll(float notches) => pendingScroll += notches;

    // ---------------------------------------------------------------- the frame

    internal void Process()
    {
        UpdateLayout();
        var input = engine.Input;
        var pos = input.PointerPosition;
        pointer.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        pointer.Position = pos;
        lastPosition = pos;
        hasLastPosition = true;
        float wheel = pendingScroll + input.ScrollDelta;
        pendingScroll = 0;

        var hit = Raycast(pos);
        pointer.PointerCurrentRaycast = hit;
        // The interface reads the finger itself: a captured press is hidden from the game, not from the overlay.
        bool pressed = input.RawPointerPressed, held = input.RawPointerHeld;
        if (pressed && lastHitCaptures) input.CapturePress();
        if (!Enabled) return;

        UpdateHover(hit);
        if (pressed) Press(hit);
        if (held && !pressed) Move();
        if (input.RawPointerReleased) Release(hit);
        if (wheel != 0 && hit != null)
        {
            pointer.ScrollDelta = new Vector2(0, wheel);
            var target = FindHandler<IScrollHandler>(hit);
            if (target != null) Execute<IScrollHandler>(target, EventKind.Scroll);
            pointer.ScrollDelta = Vector2.Zero;
        }
    }

    void Press(GameObject? hit)
    {
        pointer.PressPosition = pointer.Position;
        pointer.EligibleForClick = true;
        pointer.UseDragThreshold = true;
        pointer.Dragging = false;
        pointer.RawPointerPress = hit;
        if (hit == null) { pointer.PointerPress = null; pointer.PointerDrag = null; return; }

        var down = FindHandler<IPointerDownHandler>(hit);
        if (down != null) Execute<IPointerDownHandler>(down, EventKind.Down);
        pointer.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);

        var drag = FindHandler<IDragHandler>(hit);
        pointer.PointerDrag = drag;
        if (drag != null) Execute<IInitializePotentialDragHandler>(drag, EventKind.InitializeDrag);
    }

    void Move()
    {
        var drag = pointer.PointerDrag;
        if (drag == null) return;
        if (!drag.IsAlive) { pointer.PointerDrag = null; pointer.Dragging = false; return; }
        if (!pointer.Dragging)
        {
            float moved = (pointer.Position - pointer.PressPosition).Length();
            bool start = pointer.UseDragThreshold ? moved >= DragThreshold : pointer.Delta != Vector2.Zero;
            if (!start) return;
            Execute<IBeginDragHandler>(drag, EventKind.BeginDrag);
            pointer.Dragging = true;
        }
        if (pointer.PointerPress != null && pointer.PointerPress != drag)
        {
            Execute<IPointerUpHandler>(pointer.PointerPress, EventKind.Up);
            pointer.PointerPress = null;
            pointer.EligibleForClick = false;
        }
        if (pointer.Delta != Vector2.Zero) Execute<IDragHandler>(drag, EventKind.Drag);
    }

    void Release(GameObject? hit)
    {
        var press = pointer.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, EventKind.Up);
            var click = hit == null ? null : FindHandler<IPointerClickHandler>(hit);
            if (pointer.EligibleForClick && click == press) Execute<IPointerClickHandler>(press, EventKind.Click);
        }
        if (pointer.Dragging && pointer.PointerDrag != null) Execute<IEndDragHandler>(pointer.PointerDrag, EventKind.EndDrag);
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    void UpdateHover(GameObject? hit)
    {
        pointer.PointerEnter = hit;
        newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) newChain.Add(t.GameObject);
        for (int i = 0; i < hoverChain.Count; i++)
            if (!newChain.Contains(hoverChain[i])) Execute<IPointerExitHandler>(hoverChain[i], EventKind.Exit);
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(newChain[i])) Execute<IPointerEnterHandler>(newChain[i], EventKind.Enter);
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    // ---------------------------------------------------------------- delivery

    enum EventKind { Down, Up, Click, Enter, Exit, InitializeDrag, BeginDrag, Drag, EndDrag, Scroll }

    /// <summary>The object itself or the nearest parent with an enabled component of type T.</summary>
    static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            var list = go.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return go;
        }
        return null;
    }

    void Execute<T>(GameObject target, EventKind kind) where T : class
    {
        if (!target.IsAlive) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down: ((IPointerDownHandler)c).OnPointerDown(pointer); break;
                    case EventKind.Up: ((IPointerUpHandler)c).OnPointerUp(pointer); break;
                    case EventKind.Click: ((IPointerClickHandler)c).OnPointerClick(pointer); break;
                    case EventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(pointer); break;
                    case EventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(pointer); break;
                    case EventKind.InitializeDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(pointer); break;
                    case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(pointer); break;
                    case EventKind.Drag: ((IDragHandler)c).OnDrag(pointer); break;
                    case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(pointer); break;
                    case EventKind.Scroll: ((IScrollHandler)c).OnScroll(pointer); break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, c);
            }
        }
    }

    // ---------------------------------------------------------------- canvases in order

    /// <summary>Root canvases sorted by sorting order, ties in registration order (stable, no allocation).</summary>
    List<Canvas> OrderedRoots()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int j = ordered.Count;
            ordered.Add(c);
            while (j > 0 && ordered[j - 1].SortingOrder > c.SortingOrder) { ordered[j] = ordered[j - 1]; j--; }
            ordered[j] = c;
        }
        return ordered;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// Places every root canvas over the screen, re-anchors rectangles whose parent changed size and
    /// arranges layout groups. Runs before the pointer is processed and before drawing; call it to read
    /// laid-out positions at once after building an interface.
    /// </summary>
    public void UpdateLayout()
    {
        var roots = OrderedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].ApplyPose();
            LayoutWalk(roots[i].GameObject);
        }
    }

    static void LayoutWalk(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        go.GetComponent<RectTransform>()?.Sync();
        var group = go.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) group.Arrange();
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutWalk(children[i].GameObject);
    }

    // ---------------------------------------------------------------- raycast

    /// <summary>The topmost raycast-target graphic's object at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        hitPoint = screenPoint;
        hitObject = null;
        hitCaptures = false;
        var roots = OrderedRoots();
        for (int i = 0; i < roots.Count; i++) RaycastWalk(roots[i].GameObject, true, false);
        var hit = hitObject;
        lastHitCaptures = hitCaptures;
        hitObject = null;
        return hit;
    }

    /// <summary>True when the topmost raycast target at the screen point lies in a branch that captures presses.</summary>
    public bool IsPointOverCapturingUI(Vector2 screenPoint) => Raycast(screenPoint) != null && lastHitCaptures;

    /// <summary>True when a raycast-target graphic lies under the screen point.</summary>
    public bool IsPointOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    void RaycastWalk(GameObject go, bool blocks, bool captures)
    {
        if (!go.ActiveInHierarchy || !go.IsAlive) return;
        Graphic? graphic = null;
        bool clips = false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g)
            {
                blocks = (blocks || g.IgnoreParentGroups) && g.BlocksRaycasts;
                captures = (captures && !g.IgnoreParentGroups) || g.CapturesPointer;
            }
            else if (c is Graphic gr) graphic ??= gr;
            else if (c is Mask or RectMask2D) clips = true;
        }
        var rt = graphic?.RectTransform ?? go.GetComponent<RectTransform>();
        if (blocks && graphic != null && graphic.RaycastTarget && rt != null && rt.Contains(hitPoint))
        {
            hitObject = go;
            hitCaptures = captures;
        }
        if (clips && rt != null && !rt.GetScreenRect().Contains(hitPoint)) return;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) RaycastWalk(children[i].GameObject, blocks, captures);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Appends the interface's drawing commands to <paramref name="list"/>: every root canvas in sorting
    /// order, each in hierarchy order, with clips around masked branches. Lays out first.
    /// </summary>
    public void BuildDrawList(CanvasDrawList list)
    {
        UpdateLayout();
        var roots = OrderedRoots();
        var s = engine.Screen;
        var full = new Rect(0, 0, s.Width, s.Height);
        for (int i = 0; i < roots.Count; i++) DrawWalk(list, roots[i].GameObject, 1f, full);
    }

    static void DrawWalk(CanvasDrawList list, GameObject go, float alpha, Rect clip)
    {
        if (!go.ActiveInHierarchy || !go.IsAlive) return;
        Graphic? graphic = null;
        Mask? mask = null;
        bool clips = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is Graphic gr) graphic ??= gr;
            else if (c is Mask m) { mask = m; clips = true; }
            else if (c is RectMask2D) clips = true;
        }
        if (alpha <= 0f) return;
        if (graphic != null && (mask == null || mask.ShowMaskGraphic)) graphic.Populate(list, alpha);

        var children = go.Transform.Children;
        if (children.Count == 0) return;
        if (clips)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) clip = Rect.Intersect(clip, rt.GetScreenRect());
            if (clip.Width <= 0 || clip.Height <= 0) return;
            list.PushClip(clip);
        }
        for (int i = 0; i < children.Count; i++) DrawWalk(list, children[i].GameObject, alpha, clip);
        if (clips) list.PopClip();
    }

}
