namespace Host;

/// <summary>
/// Two bodies that touch, with one reusable report for each side. Pairs are kept for reuse once their bodies
/// part, so contacts starting and ending all race long make no garbage.
/// </summary>
internal sealed class ContactPair
{
    /// <summary>A spare pair made ahead of need; it is given its bodies by <see cref="Reuse"/> before any use.</summary>
    public ContactPair() : this(null!, null!, null!, null!)
    {
    }

    public ContactPair(PhysicsBody a, PhysicsBody b, Collider colliderA, Collider colliderB)
    {
        A = a;
        B = b;
        ForA = new Collision(colliderB, default, 0);
        ForB = new Collision(colliderA, default, 0);
    }

    /// <summary>Makes a pair that has ended the new pair of <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void Reuse(PhysicsBody a, PhysicsBody b, Collider colliderA, Collider colliderB)
    {
        A = a;
        B = b;
        ForA.Reset(colliderB);
        ForB.Reset(colliderA);
        SeenStep = 0;
        Started = false;
        Count = 0;
    }

    public PhysicsBody A { get; private set; }
    public PhysicsBody B { get; private set; }
    public Collider ColliderA => ForB.Collider;
    public Collider ColliderB => ForA.Collider;

    /// <summary>Report for A's side: the other collider is B's.</summary>
    public Collision ForA { get; }
    public Collision ForB { get; }

    public long SeenStep { get; set; }
    public bool Started { get; set; }
    public int Count { get; set; }
}
