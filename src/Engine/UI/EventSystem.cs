namespace Fidgetorium.Engine;

/// <summary>Delivers pointer events to interface widgets (stub until the UI layer lands).</summary>
public sealed class EventSystem
{
    readonly GameEngine engine;
    internal EventSystem(GameEngine engine) { this.engine = engine; }
    internal void Process() { }
}
