namespace Fidgetorium.Engine;

/// <summary>Turns pointer changes into touch, swipe and drag events (stub until the input layer lands).</summary>
public sealed class GestureService
{
    readonly GameEngine engine;
    internal GestureService(GameEngine engine) { this.engine = engine; }
    internal void Process() { }
}
