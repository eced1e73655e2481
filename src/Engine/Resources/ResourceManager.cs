namespace Fidgetorium.Engine;

/// <summary>Sprites, sounds, text and templates by resource path (stub until the resource layer lands).</summary>
public sealed class ResourceManager
{
    readonly GameEngine engine;
    internal ResourceManager(GameEngine engine) { this.engine = engine; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
}
