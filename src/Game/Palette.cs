
namespace Fidgetorium.Game;

/// <summary>The game's colours, shared by every screen, overlay and level so they stay one palette.</summary>
public static class Palette
{
    /// <summary>The deep plum of outlines and dark text.</summary>
    public static readonly Color Outline = Color.FromHex("#3b2a6b");
    public static readonly Color Plum = Color.FromHex("#8e5cd9");
    public static readonly Color Cream = Color.FromHex("#fff6e6");
    public static readonly Color Sun = Color.FromHex("#ffc93c");
    public static readonly Color Mint = Color.FromHex("#4cc9a0");
    public static readonly Color Berry = Color.FromHex("#ef476f");
    public static readonly Color Ocean = Color.FromHex("#3a86ff");
    public static readonly Color Green = Color.FromHex("#2fb344");
    public static readonly Color GreenDark = Color.FromHex("#1e7a30");
}
