using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

public enum CanvasCommandKind { Quad, Text, PushClip, PopClip }

/// <summary>
/// One drawing command of the interface. Positions are game-screen pixels, origin bottom-left, y up.
/// A quad has four corners (bottom-left, bottom-right, top-right, top-left) with texture coordinates
/// (v up); a text command draws one line whose top-left corner is <see cref="P0"/>, in <see cref="Color"/>,
/// outlined in <see cref="OutlineColor"/> when <see cref="OutlineWidth"/> (pixels) is above zero.
/// </summary>
public struct CanvasCommand
{
    public CanvasCommandKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 UV0, UV1, UV2, UV3;
    public Texture2D? Texture;
    public Color Color;
    public string? Text;
    public float FontSize;
    public Color OutlineColor;
    public float OutlineWidth;
    public Rect Clip;
}

/// <summary>What the interface draws this frame, in order (later commands on top).</summary>
public sealed class CanvasDrawList
{
    readonly List<CanvasCommand> commands = new(256);
    public IReadOnlyList<CanvasCommand> Commands => commands;
    public int Count => commands.Count;
    public CanvasCommand this[int i] => commands[i];
    /// <summary>The commands in order, without copying (valid until the list changes).</summary>
    public ReadOnlySpan<CanvasCommand> Span => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
    public void Clear() => commands.Clear();

    /// <summary>Appends a command as it stands.</summary>
    public void Add(in CanvasCommand command) => commands.Add(command);

    public void AddQuad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Texture2D? texture, Rect uv, Color color) =>
        commands.Add(new CanvasCommand
        {
            Kind = CanvasCommandKind.Quad, P0 = bl, P1 = br, P2 = tr, P3 = tl,
            UV0 = new(uv.XMin, uv.YMin), UV1 = new(uv.XMax, uv.YMin), UV2 = new(uv.XMax, uv.YMax), UV3 = new(uv.XMin, uv.YMax),
            Texture = texture, Color = color,
        });

    /// <summary>An axis-aligned rectangle in screen pixels.</summary>
    public void AddRect(Rect r, Texture2D? texture, Rect uv, Color color) =>
        AddQuad(new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax), texture, uv, color);

    public void AddText(string text, Vector2 topLeft, float fontSizePx, Color color) =>
        commands.Add(new CanvasCommand { Kind = CanvasCommandKind.Text, P0 = topLeft, Text = text, FontSize = fontSizePx, Color = color });

    /// <summary>One line with an outline <paramref name="outlinePx"/> pixels wide, drawn with it in one pass.</summary>
    public void AddText(string text, Vector2 topLeft, float fontSizePx, Color color, Color outline, float outlinePx) =>
        commands.Add(new CanvasCommand
        {
            Kind = CanvasCommandKind.Text, P0 = topLeft, Text = text, FontSize = fontSizePx, Color = color,
            OutlineColor = outline, OutlineWidth = outline.A > 0 ? outlinePx : 0,
        });

    public void PushClip(Rect screenRect) => commands.Add(new CanvasCommand { Kind = CanvasCommandKind.PushClip, Clip = screenRect });
    public void PopClip() => commands.Add(new CanvasCommand { Kind = CanvasCommandKind.PopClip });
}

/// <summary>Measures text the way the renderer will draw it (same font, same sizes).</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSizePx);
    /// <summary>Distance between baselines at a font size in pixels.</summary>
    float LineHeight(float fontSizePx);
}

/// <summary>A measurer for runs without a font file: Latin at about half an em, CJK at a full em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? size : ch == ' ' ? size * 0.28f : size * 0.55f;
        return w;
    }
    public float LineHeight(float size) => size * 1.2f;
}
