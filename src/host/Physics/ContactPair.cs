namespace Host;

/// <summary>Two bodies that touch, with one reusable report for each side.</summary>
internal sealed class ContactPair
{
    public ContactPair(PhysicsBody a, PhysicsBody b, Collider colliderA, Collider colliderB)
    {
        A = a;
        B = b;
        ForA = new Collision(colliderB, default, 0);
        ForB = new Collision(colliderA, default, 0);
    }

    public PhysicsBody A { get; }
    public PhysicsBody B { get; }
    public Collider ColliderA => ForB.Collider;
    public Collider ColliderB => ForA.Collider;

    /// <summary>Report for A's side: the other collider is B's.</summary>
    public Collision ForA { get; }
    public Collision ForB { get; }

    public long SeenStep { get; set; }
    public bool Started { get; set; }
    public int Count { get; set; }
}
