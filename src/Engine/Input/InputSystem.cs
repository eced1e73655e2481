namespace Fidgetorium.Engine;

/// <summary>Pointer, keyboard, gamepad, accelerometer and vibration (stub until the input layer lands).</summary>
public sealed class InputSystem
{
    readonly GameEngine engine;
    internal InputSystem(GameEngine engine) { this.engine = engine; }
    internal void BeginFrame(float realDt) { }
    internal void EndFrame() { }
}
