namespace Holdout.Engine;

/// <summary>Two colliders that touched (solid) or overlapped (trigger) in a recent step.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public bool Trigger;
    /// <summary>The enter has been sent, so an exit is owed.</summary>
    public bool Announced;
    /// <summary>The step in which the pair was last seen touching.</summary>
    public int Stamp;
    /// <summary>This step's manifold of a solid pair, or -1.</summary>
    public int Manifold;
    /// <summary>The callbacks the four objects an event reaches implement (see <see cref="ContactListeners"/>)...</summary>
    public int Listeners;
    /// <summary>... as of this count of the contact handlers the world's objects were given; -1 until worked out.</summary>
    public int ListenersAt;
}
