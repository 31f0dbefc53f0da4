using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// The health of a car that can be knocked out. Every change is shown on a health display; at zero the
/// car stops, smokes and leaves the race, and an AI wreck is deleted once nobody can see it.
/// </summary>
public sealed class RacerManager : Component
{
    public MeshRenderer? mesh;
    public bool isPlayer;
    public float health;
    public SceneObject? smoke;
    private VehicleController? _car;
    public CanvasHPBar? hPBar;
    public bool death;
    public float offsetHP;

    private const float WreckFirstCheckDelay = 5f;
    private const float WreckCheckPeriod = 1f;
    private const float WreckMinDistanceSquared = 400f;

    protected override void OnStart()
    {
        _car = GetComponent<VehicleController>();
        hPBar = Owner.GetComponentInChildren<CanvasHPBar>();
        offsetHP = health == 0f ? 1f : health;
        PrepareScheduledCall(nameof(DestroyCar));
    }

    /// <summary>Deals <paramref name="dam"/> damage; at zero health the car is knocked out.</summary>
    public void GetHit(float dam)
    {
        if (death) return;
        health -= dam;
        ShowHealth(health / offsetHP);
        if (health > 0f) return;
        KnockOut();
    }

    private void ShowHealth(float fraction)
    {
        if (isPlayer) UIManager.Instance?.ChangeHP(fraction);
        else if (hPBar.IsLive()) hPBar!.ChangeHP(fraction); // a racer-mode bar has removed itself
    }

    private void KnockOut()
    {
        death = true;
        if (isPlayer)
        {
            Host.FindFirst<Rank>()?.GameOver(false);
        }
        else
        {
            var marker = GetComponent<WaypointProgressTracker>()?.rp;
            if (marker.IsLive()) Destroy(marker!.Owner);
            SpawnManager.Instance?.RemoveCar(Owner);
            ScheduleRepeating(nameof(DestroyCar), WreckFirstCheckDelay, WreckCheckPeriod);
        }
        smoke?.SetActive(true);
        var car = _car ?? GetComponent<VehicleController>();
        if (car != null)
        {
            car.ControlEnabled = false;
            car.ThrottleInput = 0f;
            car.HandbrakeInput = 1f;
        }
        PoliceManager.RemoveRacer(Owner);
    }

    /// <summary>Sets health and full health to <paramref name="hp"/>: a full repair to a new maximum.</summary>
    public void ChangeHP(float hp)
    {
        health = hp;
        offsetHP = hp;
    }

    /// <summary>Deletes the wreck once it is out of sight and more than 20 units from the player's car.</summary>
    public void DestroyCar()
    {
        if (mesh != null && mesh.IsVisible) return;
        var player = PlayerCarPosition();
        if (player.HasValue && Vector3.DistanceSquared(Owner.Position, player.Value) <= WreckMinDistanceSquared) return;
        Destroy(Owner);
    }

    /// <summary>
    /// The player's car is element 0 of the chase level's car list; a level without that list (a lap race)
    /// falls back to the car the vehicle package knows as the player's.
    /// </summary>
    private Vector3? PlayerCarPosition()
    {
        var cars = SpawnManager.gameCars;
        if (SpawnManager.Instance != null && cars.Count > 0 && cars[0].IsLive()) return cars[0].Position;
        var player = VehicleRegistry.Of(Host).PlayerVehicle;
        return player?.Owner.Position;
    }
}
