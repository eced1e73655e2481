
namespace Fidgetorium.Game.Framework;

/// <summary>Holds an audio source set in the scene; no behaviour of its own.</summary>
public sealed class AudioManager : Component
{
    public AudioSource? audioSource;
}
