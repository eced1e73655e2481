using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// The state of the pointer as the interface sees it, passed to every handler. One instance is reused
/// frame after frame; copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame (y positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object that received the pointer down (or would receive the click); null after a drag cancelled it.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The graphic's object hit when the pointer went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object the pointer is over (same as the raycast, kept for hover handlers).</summary>
    public GameObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Still a click candidate: no drag has taken the press away.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>When false (set on potential drag), the drag begins at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public MouseButton Button => MouseButton.Left;

    /// <summary>The pointer position in <paramref name="rect"/>'s local space (pivot at the origin).</summary>
    public bool ScreenToLocal(RectTransform rect, out Vector2 local) => rect.ScreenToLocal(Position, out local);
}
