namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>On the burst shown where a nail goes flush: the burst plays once and its object hides when the last spark is gone.</summary>
public sealed class DingziPartical : Component
{
    ParticleSystem? system;

    protected override void Start()
    {
        system = GetComponent<ParticleSystem>() ?? throw new InvalidOperationException($"the burst {GameObject.Name} has no particle system");
        system.Loop = false;
        system.StopAction = ParticleStopAction.Callback;
        system.Stopped += OnStopped;
    }

    void OnStopped()
    {
        if (IsAlive) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (system != null) system.Stopped -= OnStopped;
    }
}
