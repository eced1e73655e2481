using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// Stacks children top to bottom with <see cref="Spacing"/> between them, each keeping its own height;
/// with <see cref="ChildForceExpandWidth"/> each child takes the full inner width.
/// </summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;

    internal override void Arrange()
    {
        var children = Transform.Children;
        float total = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = LaidOutChild(children[i]);
            if (c == null) continue;
            total += c.Size.Y;
            count++;
        }
        if (count > 1) total += (count - 1) * Spacing;
        FitTo(total);

        var size = RectTransform.Size;
        float inner = size.X - Padding.Left - Padding.Right;
        float y = Padding.Top + (FitHeight ? 0 : (size.Y - Padding.Top - Padding.Bottom - total) * AlignY);
        for (int i = 0; i < children.Count; i++)
        {
            var c = LaidOutChild(children[i]);
            if (c == null) continue;
            var s = c.Size;
            if (ChildForceExpandWidth) s.X = inner;
            float x = Padding.Left + (inner - s.X) * AlignX;
            Place(c, x, y, s);
            y += s.Y + Spacing;
        }
    }
}
