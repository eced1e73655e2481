namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Where the last physics step spent its time, in milliseconds, and how big it was. The library's own parts
/// (narrow phase … broad phase) are measured inside its step; ours around it.
/// </summary>
public readonly record struct PhysicsStepProfile
{
    /// <summary>Our work before the library's step: structure, teleports, forces and kinematic moves.</summary>
    public double Prepare { get; init; }
    /// <summary>Contact tests of the pairs the broad phase found (the library's and ours).</summary>
    public double NarrowPhase { get; init; }
    /// <summary>New contact pairs, sleeping checks and contact reordering.</summary>
    public double Islands { get; init; }
    /// <summary>Integration and the contact solver.</summary>
    public double Solve { get; init; }
    /// <summary>Contact updates, body updates and broken pairs after the solver.</summary>
    public double Update { get; init; }
    /// <summary>The broad phase (the bounding volume tree).</summary>
    public double BroadPhase { get; init; }
    /// <summary>Our work after the library's step: poses written back, contact events sent.</summary>
    public double Finish { get; init; }
    /// <summary>The whole step.</summary>
    public double Total { get; init; }
    /// <summary>Awake bodies at the start of the step.</summary>
    public int AwakeBodies { get; init; }
    /// <summary>Contact pairs the solver worked on.</summary>
    public int ActiveContacts { get; init; }
    /// <summary>Threads the step ran on (1 when it ran on the calling thread).</summary>
    public int Threads { get; init; }
}
