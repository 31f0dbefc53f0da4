/*
 * Collision callbacks pass damage to the touched car's RacerManager. Both paths check the shared
 * hit flag, so a lock taken on one victim also spares other cars until a scheduled call clears it.
 */
using Host;

namespace Game;

/// <summary>
/// Deals damage to the cars this car runs into, with short lock-outs so that one crash or one long scrape
/// does not drain a car at once.
/// </summary>
public sealed class CrashHit : Component
{
    public bool hit;
    public bool stay;

    private const float Damage = 10f;
    /// <summary>
    /// Compared with a squared length: the impact must be faster than about 7.07, the square root
    /// of 50.
    /// </summary>
    private const float MinImpactSpeedSquared = 50f;
    private const float CrashLockSeconds = 0.5f;
    private const float ScrapeLockSeconds = 2f;

    protected override void OnStart()
    {
        PrepareScheduledCall(nameof(CanHit));
        PrepareScheduledCall(nameof(StayHit));
    }

    protected override void OnCollisionStart(Collision collision) => CollisionStarted(collision);

    protected override void OnCollisionContinue(Collision collision) => CollisionContinued(collision);

    internal void CollisionStarted(Collision collision)
    {
        if (hit) return;
        var victim = HealthOfCar(collision.Collider);
        if (victim == null) return;
        if (collision.RelativeVelocity.LengthSquared() <= MinImpactSpeedSquared) return;
        hit = true;
        victim.GetHit(Damage);
        ScheduleCall(nameof(CanHit), CrashLockSeconds);
    }

    /// <summary>
    /// Speed is not tested here: a car still touching when the 0.5-second crash lock ends loses
    /// another 10, then waits out the 2-second lock.
    /// </summary>
    internal void CollisionContinued(Collision collision)
    {
        if (hit || stay) return;
        var victim = HealthOfCar(collision.Collider);
        if (victim == null) return;
        hit = true;
        stay = true;
        victim.GetHit(Damage);
        ScheduleCall(nameof(StayHit), ScrapeLockSeconds);
    }

    /// <summary>
    /// Null off the car layer or without a RacerManager on the root; callers then return before
    /// taking a lock.
    /// </summary>
    private static RacerManager? HealthOfCar(Collider other) =>
        other.Owner.Layer == Layers.Cars ? other.Owner.Root.GetComponent<RacerManager>() : null;

    public void CanHit() => hit = false;

    public void StayHit()
    {
        hit = false;
        stay = false;
    }
}
