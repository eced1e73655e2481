using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>What tilts the virtual accelerometer at the moment.</summary>
public enum TiltSource { None, Keys, Mouse, Gamepad, Override }

/// <summary>
/// The desktop stand-in for a phone's accelerometer (see <see cref="InputSystem.Acceleration"/> for the axes).
/// Every frame the tilt eases towards a target made of three sources: the arrow keys / WASD (±0.6 g while
/// held), the right mouse button held and moved (pixels from where it went down × <see cref="MouseGain"/>),
/// and the gamepad's left stick (full deflection = 1 g). A shake (Space, a quick mouse wiggle, or
/// <see cref="RequestShake"/>) adds a short burst of strong, alternating x (and weaker y) acceleration.
/// </summary>
sealed class VirtualAccelerometer
{
    /// <summary>Tilt reached while a tilt key is held, in g.</summary>
    public const float KeyTilt = 0.6f;
    /// <summary>Time constant of the easing: about 95 % of the way after three of these.</summary>
    public const float EaseTime = 0.05f;
    /// <summary>g per pixel of right-button mouse movement.</summary>
    public const float MouseGain = 1f / 150f;

    /// <summary>Length of a shake burst in seconds, its peak x in g, and its x frequency.</summary>
    public const float ShakeDuration = 0.3f, ShakePeak = 2.5f, ShakeFrequency = 10f;

    /// <summary>A wiggle: this many reversals of fast horizontal mouse movement within the window.</summary>
    public const int WiggleReversals = 3;
    public const float WiggleWindow = 0.4f;
    /// <summary>Horizontal pointer speed, in pixels per second, that counts as fast.</summary>
    public const float WiggleSpeed = 600f;

    readonly InputSystem input;
    readonly double[] reversalTimes = new double[WiggleReversals];
    int reversalCount, lastWiggleSign;
    Vector2 tilt;
    Vector2 mouseAnchor;
    bool shakeRequested;
    float shakeTime = -1f;

    public VirtualAccelerometer(InputSystem input) { this.input = input; }

    public Vector3? Override;
    public Vector3 Value { get; private set; } = new(0, 0, -1);
    public TiltSource Source { get; private set; }
    public bool IsShaking => shakeTime >= 0f;

    public void RequestShake() => shakeRequested = true;

    public void Update(float dt)
    {
        var target = ReadTarget();
        if (dt > 0) tilt += (target - tilt) * (1f - MathF.Exp(-dt / EaseTime));
        if (tilt.LengthSquared() < 1e-10f) tilt = Vector2.Zero;

        DetectShake(dt);
        Vector3 value = Override ?? Level(tilt);
        if (IsShaking) value += ShakeBurst(shakeTime);
        Value = value;
        if (IsShaking)
        {
            shakeTime += dt;
            if (shakeTime > ShakeDuration) shakeTime = -1f;
        }
    }

    /// <summary>The tilt the devices ask for this frame, and which device asks.</summary>
    Vector2 ReadTarget()
    {
        var target = Vector2.Zero;
        Source = TiltSource.None;

        float kx = (Held(Key.Right) || Held(Key.D) ? 1f : 0f) - (Held(Key.Left) || Held(Key.A) ? 1f : 0f);
        float ky = (Held(Key.Up) || Held(Key.W) ? 1f : 0f) - (Held(Key.Down) || Held(Key.S) ? 1f : 0f);
        if (kx != 0 || ky != 0) { target += new Vector2(kx, ky) * KeyTilt; Source = TiltSource.Keys; }

        var stick = input.GetStick();
        if (stick != Vector2.Zero) { target += stick; Source = TiltSource.Gamepad; }

        if (input.GetMouseButtonDown(MouseButton.Right)) mouseAnchor = input.PointerPosition;
        if (input.GetMouseButton(MouseButton.Right))
        {
            target += (input.PointerPosition - mouseAnchor) * MouseGain;
            Source = TiltSource.Mouse;
        }

        if (Override.HasValue) Source = TiltSource.Override;
        return Vector2.Clamp(target, new Vector2(-1f), new Vector2(1f));
    }

    bool Held(Key key) => input.GetKey(key);

    /// <summary>The reading of a device at rest with the given x and y tilt: gravity has length 1.</summary>
    static Vector3 Level(Vector2 t)
    {
        float planar = t.LengthSquared();
        if (planar >= 1f) { t /= MathF.Sqrt(planar); return new Vector3(t, 0f); }
        return new Vector3(t.X, t.Y, -MathF.Sqrt(1f - planar));
    }

    void DetectShake(float dt)
    {
        if (shakeRequested || input.GetKeyDown(Key.Space)) StartShake();
        shakeRequested = false;

        // A wiggle: fast horizontal movement that keeps reversing, with the finger (left button) up.
        float speed = dt > 0 ? input.PointerDelta.X / dt : 0f;
        if (input.RawPointerHeld || MathF.Abs(speed) < WiggleSpeed) return;
        int sign = Math.Sign(speed);
        if (lastWiggleSign != 0 && sign != lastWiggleSign) AddReversal(input.RealTime);
        lastWiggleSign = sign;
    }

    void AddReversal(double time)
    {
        // Keep the latest reversals only; the oldest falls out first.
        if (reversalCount == WiggleReversals)
        {
            Array.Copy(reversalTimes, 1, reversalTimes, 0, WiggleReversals - 1);
            reversalCount--;
        }
        reversalTimes[reversalCount++] = time;

        if (IsShaking) { StartShake(); return; } // a wiggle that goes on keeps the shake going
        if (reversalCount == WiggleReversals && time - reversalTimes[0] <= WiggleWindow)
        {
            StartShake();
            reversalCount = 0;
        }
    }

    void StartShake() => shakeTime = 0f;

    /// <summary>The extra acceleration <paramref name="t"/> seconds into a burst: full strength, then fading over its last third.</summary>
    static Vector3 ShakeBurst(float t)
    {
        float fade = Mathf.Clamp01((ShakeDuration - t) / (ShakeDuration / 3f));
        float x = ShakePeak * fade * MathF.Cos(2f * MathF.PI * ShakeFrequency * t);
        float y = 0.4f * ShakePeak * fade * MathF.Sin(2f * MathF.PI * ShakeFrequency * 0.7f * t);
        return new Vector3(x, y, 0f);
    }
}
