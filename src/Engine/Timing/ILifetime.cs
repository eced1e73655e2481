namespace Fidgetorium.Engine.Timing;

/// <summary>An owner of delayed calls and routines (a component): they end once it is no longer alive.</summary>
public interface ILifetime
{
    bool IsAlive { get; }
}
