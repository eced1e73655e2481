namespace Fidgetorium.Engine;

/// <summary>Running tweens (stub until the tween layer lands).</summary>
public sealed class TweenManager
{
    readonly GameEngine engine;
    internal TweenManager(GameEngine engine) { this.engine = engine; }
    internal void Update(float dt, float unscaledDt) { }
}
