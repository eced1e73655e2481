using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>A cloud floating gently up and down (game time), each on its own beat; its hit box floats with it.</summary>
public sealed class CloudBob : Component
{
    public float amplitude = 0.12f, period = 2.6f, phase;
    Vector3 rest;
    bool started;
    double clock;

    protected override void Start()
    {
        rest = Transform.LocalPosition;
        started = true;
    }

    protected override void Update()
    {
        if (!started) return;
        clock += Engine.Time.DeltaTime;
        float y = amplitude * MathF.Sin((float)(clock / period * Math.Tau) + phase);
        Transform.LocalPosition = rest + new Vector3(0, y, 0);
    }
}
