using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// A traffic car: it follows its lane until a race car comes near, then hands itself to physics so it can
/// be hit and pushed. A race car hitting it then crashes it; a crashed car goes back to its lane once no
/// race car is close and the road at its lane point is clear, trying again every half second.
/// </summary>
public sealed class TrafficCar : Component
{
    public float radiusCheck = 12f;
    public float radiusActivate = 20f;
    public PathFollower? follower;
    public bool beside;
    public bool crashed;
    public BoxCollider? col;
    public RigidBody? rb;
    public MeshRenderer? mesh;
    public bool timerCrashCheck;

    /// <summary>
    /// How far above the road a following car's box stops: a box on the road would have the physics test
    /// every road triangle beneath it as the car moves. A car handed to physics stands on its whole box.
    /// </summary>
    public float roadClearance;

    private Vector3 _standingSize, _standingCenter;

    /// <summary>The clearance test counts race cars and obstacles (traffic among them).</summary>
    // A constant: worked out in a static field, it made its list of layers on the first crash of a race.
    public const int ClearanceMask = (1 << Layers.Cars) | (1 << Layers.Obstacles);
    private const float RetryDelay = 0.5f;
    // Room for a crowded clearance test, so the list does not grow in the middle of a race.
    private readonly List<Collider> _overlaps = new(32);

    protected override void OnStart()
    {
        PrepareScheduledCall(nameof(TimerCheck));
        col = GetComponent<BoxCollider>();
        rb = GetComponent<RigidBody>();
        mesh = Owner.GetComponentInChildren<MeshRenderer>();
        // A car standing still in physics mode (beside a parked race car, or crashed) rests on the road
        // until something hits it; asleep it costs the physics nothing.
        if (rb != null) rb.SleepsWhenResting = true;
        if (col == null) return;
        col.Enabled = true;
        _standingSize = col.Size;
        _standingCenter = col.Center;
        FitBox(standing: beside);
        // Made now, while the level starts: a car that first comes into view in the middle of the race then
        // takes its physics body and box instead of making them.
        if (rb != null) Host.Physics.Prepare(rb);
        Host.Physics.Prepare(col);
        if (col.Size == _standingSize && col.Center == _standingCenter) return;
        // The whole box too, which the car stands on once it is handed to physics.
        var (size, center) = (col.Size, col.Center);
        (col.Size, col.Center) = (_standingSize, _standingCenter);
        Host.Physics.Prepare(col);
        (col.Size, col.Center) = (size, center);
    }

    protected override void OnFrame()
    {
        // Out of every camera's view the collider is off. A car handed to physics keeps it, or it would
        // drop through the road. A body left with no collider has nothing to simulate, so it rests too.
        bool solid = beside || (mesh != null && mesh.IsVisible);
        if (col != null) col.Enabled = solid;
        if (rb != null) rb.Enabled = solid;
    }

    protected override void OnCollisionStart(Collision collision)
    {
        if (beside && collision.Other.Layer == Layers.Cars) crashed = true;
    }

    /// <summary>True puts the car into physics (simulated, lane following off); false returns it to its lane.</summary>
    public void Distance(bool inside)
    {
        // A car handed over in the frame it was spawned has not started yet.
        rb ??= GetComponent<RigidBody>();
        beside = inside;
        if (rb != null)
        {
            rb.IsKinematic = !inside;
            if (inside) rb.Enabled = true;
        }
        if (inside && col != null) col.Enabled = true;
        FitBox(standing: inside);
        if (follower != null) follower.Enabled = !inside;
    }

    private void FitBox(bool standing)
    {
        if (col == null || roadClearance <= 0f || !IsStarted) return;
        var size = standing ? _standingSize : _standingSize - new Vector3(0, roadClearance, 0);
        var center = standing ? _standingCenter : _standingCenter + new Vector3(0, roadClearance / 2f, 0);
        if (col.Size == size && col.Center == center) return;
        col.Size = size;
        col.Center = center;
        if (!col.Enabled) return;
        col.Enabled = false; // the physics takes a new shape when the collider comes back
        col.Enabled = true;
    }

    public bool InBesideDist(Vector3 pos) => Vector3.DistanceSquared(Owner.Position, pos) < radiusCheck * radiusCheck;

    public bool InCrashDist(Vector3 pos) => Vector3.DistanceSquared(Owner.Position, pos) < radiusActivate * radiusActivate;

    /// <summary>One recovery attempt of a crashed car: back to the lane when the road at its lane point is clear.</summary>
    public void OutCrash()
    {
        if (timerCrashCheck || follower == null) return;
        timerCrashCheck = true;
        var p = follower.GetPointAtDistance();
        _overlaps.Clear();
        if (Host.Physics.OverlapSphere(p, radiusCheck, ClearanceMask, _overlaps) > 1)
        {
            ScheduleCall(nameof(TimerCheck), RetryDelay);
            return;
        }
        timerCrashCheck = false;
        crashed = false;
        Distance(false);
        follower.OnPathChanged();
    }

    public void TimerCheck() => timerCrashCheck = false;
}
