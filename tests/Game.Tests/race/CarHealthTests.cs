/*
 * Checks crash damage and what a knock-out sets off. CrashHit on the attacker turns a fast enough
 * collision into a hit on the victim's health, then locks further hits out for a while; the health
 * updates its bar and, when used up, stops the car, makes it smoke and takes it off the pursuit
 * list. A knocked-out player loses the race, while an AI wreck is deleted later, once it is far
 * away and unseen. The tests pass Collision objects straight to CrashHit instead of letting cars
 * collide, and step the level to run the timers.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class CarHealthTests
{
    /// <summary>A racer-mode level, and a collider on the AI police car's victim to crash into.</summary>
    private static (ChaseKit Kit, CrashHit Attacker, BoxCollider Victim) Crash(float playerHealth = 30f)
    {
        // A single player record replaces the racer list, so its health is the only one a test has
        // to choose. The default of 30 lasts for exactly three hits of ten.
        var kit = ChaseKit.Start(configure: k => k.Spawner.carRacers = [k.Car("Player", 0, player: true, police: false, health: playerHealth)]);
        kit.Step(2); // the cars spawn in the first frame and start in the second
        // The car list is filled while stepping, so it can be read only after the two frames
        // above.
        var attacker = SpawnManager.gameCars[1].GetComponent<CrashHit>()!;
        var victim = kit.Player.AddComponent<BoxCollider>();
        return (kit, attacker, victim);
    }

    /// <summary>
    /// The speed is put on one axis, so the squared closing speed is simply speed * speed.
    /// </summary>
    private static Collision At(Collider other, float speed) => new(other, new Vector3(speed, 0, 0));

    [Fact]
    public void CrashesHalfASecondApartEachDealTenAndTheThirdKnocksOut()
    {
        var (kit, attacker, victim) = Crash();
        var health = ChaseKit.Health(kit.Player);
        attacker.CollisionStarted(At(victim, 10f));
        Assert.Equal(20f, health.health);
        // The bar shows what is left of the starting 30: 20 / 30 now and 10 / 30 after the second
        // crash.
        Assert.Equal(2f / 3f, kit.HpBar.FillAmount, 4);
        // Just longer than the half-second lock-out, so the next crash counts again.
        kit.StepSeconds(0.6f);
        attacker.CollisionStarted(At(victim, 10f));
        Assert.Equal(10f, health.health);
        Assert.Equal(1f / 3f, kit.HpBar.FillAmount, 4);
        Assert.False(health.death);
        kit.StepSeconds(0.6f);
        attacker.CollisionStarted(At(victim, 10f));
        Assert.True(health.death);
        // A knocked-out player loses the race; the player's car stays in the scene.
        Assert.True(kit.LoseGui.ActiveSelf);
        Assert.StartsWith("mode=racer lose", kit.Host.RunResult);
        var vc = ChaseKit.Controller(kit.Player);
        // The car is taken from its driver with the throttle at zero and the handbrake fully on,
        // so it cannot drive on after losing.
        Assert.Equal((false, 0f, 1f), (vc.ControlEnabled, vc.ThrottleInput, vc.HandbrakeInput));
        Assert.True(health.smoke!.ActiveSelf);
        Assert.DoesNotContain(kit.Player.GetComponent<WaypointProgressTracker>(), PoliceManager.racers);
        // AI wrecks are first tested for deletion after 5 s, so 7 s is long enough to show that
        // the player's car is exempt.
        kit.StepSeconds(7f);
        Assert.True(kit.Player.IsLive());
    }

    /// <summary>
    /// The squared speed must be above 50: 7.08 squared is about 50.13 and costs ten points, while
    /// 7.0710678 is the root of 50 and costs nothing.
    /// </summary>
    [Theory]
    [InlineData(7.0710678f, 30f)] // squared speed exactly 50 is not enough
    [InlineData(7.08f, 20f)]
    [InlineData(2f, 30f)]
    public void ACrashMustCloseFasterThanTheThreshold(float speed, float expectedHealth)
    {
        var (kit, attacker, victim) = Crash();
        attacker.CollisionStarted(At(victim, speed));
        Assert.Equal(expectedHealth, ChaseKit.Health(kit.Player).health);
        // A crash that is too slow must not start the lock-out either, or it would shield the car
        // from a real crash right after it.
        Assert.Equal(expectedHealth < 30f, attacker.hit);
    }

    [Fact]
    public void ASecondCrashInsideTheLockOutDealsNothing()
    {
        var (kit, attacker, victim) = Crash();
        attacker.CollisionStarted(At(victim, 10f));
        // Still inside the half second, so health stays at 20 and does not drop to 10.
        kit.StepSeconds(0.3f);
        attacker.CollisionStarted(At(victim, 10f));
        Assert.Equal(20f, ChaseKit.Health(kit.Player).health);
    }

    [Fact]
    public void PushingACarAlongDealsDamageAtTheLockOutResets()
    {
        var (kit, attacker, victim) = Crash(playerHealth: 100f);
        var health = ChaseKit.Health(kit.Player);
        var hits = new List<float>();
        float last = health.health;
        attacker.CollisionStarted(At(victim, 10f));
        for (int frame = 0; frame <= 300; frame++)
        {
            // Health is compared before this frame's contact is reported, so the crash above is
            // noted at frame 0 and later losses on the pass after they happen.
            if (health.health != last) hits.Add(frame * ChaseKit.Frame);
            last = health.health;
            // Closing speed 0 shows that steady contact costs health without reaching the crash
            // threshold.
            attacker.CollisionContinued(At(victim, 0f));
            kit.Step();
        }
        // 0 s from the crash, then ~0.5 s when the crash lock-out clears, then every 2 s of scraping.
        Assert.Equal(60f, health.health);
        // Times are rounded to tenths of a second, because losses fall on whole frames and not
        // exactly on the half second.
        Assert.Equal([0f, 0.5f, 2.5f, 4.5f], hits.Select(t => MathF.Round(t * 10f) / 10f));
    }

    [Fact]
    public void TouchingSomethingThatIsNotACarDealsNothingAndLocksNothing()
    {
        var (kit, attacker, _) = Crash();
        var wall = kit.Host.CreateObject("Wall").AddComponent<BoxCollider>();
        var healthless = kit.Host.CreateObject("Car Without Health");
        // This object is on the car layer but has no health, so it gets past a test of the layer
        // alone; the wall is not put on that layer.
        healthless.Layer = Layers.Cars;
        var other = healthless.AddComponent<BoxCollider>();
        // Speed 20 is far above the threshold, so only the kind of object touched can explain that
        // nothing happens. Both flags must stay clear, or the next real crash would be lost.
        attacker.CollisionStarted(At(wall, 20f));
        attacker.CollisionContinued(At(other, 20f));
        Assert.False(attacker.hit);
        Assert.False(attacker.stay);
    }

    [Fact]
    public void ATemplateHealthOfZeroMeansTheFirstHitKnocksOut()
    {
        var (kit, _, _) = Crash(playerHealth: 0f);
        var health = ChaseKit.Health(kit.Player);
        // A maximum of 0 is replaced by 1, so the car starts alive and a single hit of 10 is more
        // than enough.
        Assert.Equal(1f, health.offsetHP);
        health.GetHit(10f);
        Assert.True(health.death);
    }

    [Fact]
    public void HitsOnAKnockedOutCarChangeNothing()
    {
        var (kit, _, _) = Crash();
        var health = ChaseKit.Health(kit.Player);
        ChaseKit.KnockOut(kit.Player);
        float after = health.health;
        // A marker value: if the hit redrew the bar, 0.5 would be overwritten.
        kit.HpBar.FillAmount = 0.5f;
        health.GetHit(10f);
        Assert.Equal(after, health.health);
        Assert.Equal(0.5f, kit.HpBar.FillAmount);
    }

    [Fact]
    public void AnAIWreckLeavesTheRaceAndIsDeletedOnlyWhenFarFromThePlayer()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        var racer = SpawnManager.gameCars[2];
        var bar = racer.CreateChild("Bar").AddComponent<CanvasHPBar>();
        bar.hpBar = bar.Owner.AddComponent<UiImage>();
        var health = ChaseKit.Health(racer);
        health.hPBar = bar; // handed over before its first frame, when a racer-mode bar removes itself
        // Kept before the knock-out so that the marker's removal can still be checked afterwards.
        var marker = racer.GetComponent<WaypointProgressTracker>()!.rp!.Owner;

        health.GetHit(10f);
        Assert.Equal(30f / 40f, bar.hpBar.FillAmount); // this racer's record gives it 40
        ChaseKit.KnockOut(racer);
        kit.Step();
        Assert.False(marker.IsLive());
        Assert.DoesNotContain(racer, SpawnManager.gameCars);
        Assert.DoesNotContain(racer.GetComponent<WaypointProgressTracker>(), PoliceManager.racers);
        Assert.Null(kit.Host.RunResult); // an AI knock-out ends nothing in racer mode

        // The limit is 20 units from the player, so 19 keeps the wreck and 21 below lets it go.
        racer.Position = kit.Player.Position + new Vector3(19, 0, 0);
        kit.StepSeconds(8f);
        Assert.True(racer.IsLive()); // within 20 units: checked every second, kept
        racer.Position = kit.Player.Position + new Vector3(21, 0, 0);
        // Checks come once a second, so 1.05 s is sure to contain one.
        kit.StepSeconds(1.05f);
        Assert.False(racer.IsLive());
    }

    [Fact]
    public void AWreckACameraSeesStaysHoweverFarFromThePlayerUntilNoCameraSeesIt()
    {
        const int wreckLayer = 12;
        var kit = ChaseKit.Start();
        kit.Step();
        // The level's own camera must not draw the body's layer, otherwise it could keep the wreck
        // alive after the watcher is switched off.
        kit.Camera.GetComponent<Camera>()!.CullingMask = ~Layers.Mask(wreckLayer); // only the watcher sees the wreck
        var racer = SpawnManager.gameCars[2];
        var health = ChaseKit.Health(racer);
        // The wreck is judged visible by this renderer, so it needs a mesh with a real size and
        // the layer the cameras are told apart by.
        health.mesh = Body(racer, wreckLayer);
        ChaseKit.KnockOut(racer);
        // At 60 units distance alone would allow deletion, so only being seen can keep the wreck.
        racer.Position = kit.Player.Position + new Vector3(60, 0, 0);
        var watcher = kit.Host.CreateObject("Watcher");
        watcher.Position = racer.Position + new Vector3(0, 20, 20);
        watcher.LookAt(racer.Position);
        var view = watcher.AddComponent<Camera>();

        kit.StepSeconds(8f);
        Assert.True(racer.IsLive()); // in view: tested every second from 5 s on, and kept
        view.Enabled = false;
        kit.StepSeconds(1.05f);
        Assert.False(racer.IsLive());
    }

    /// <summary>
    /// Gives a car a box 2 wide, 1.5 high and 4 long to be seen by. The layer is set on the child,
    /// so the car object keeps its own.
    /// </summary>
    private static MeshRenderer Body(SceneObject car, int layer)
    {
        var body = car.CreateChild("Body");
        body.Layer = layer;
        var renderer = body.AddComponent<MeshRenderer>();
        var mesh = new MeshBuilder();
        mesh.AddBox(Vector3.Zero, new Vector3(2f, 1.5f, 4f), Rgba.White);
        renderer.Mesh = mesh.ToMesh("wreck body");
        renderer.SharedMaterial = new Material("wreck paint");
        return renderer;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutAChaseControllerAKnockedOutRivalStillStopsSmokesAndLeavesThePursuit(bool withMarker)
    {
        var host = new GameHost();
        // There is no ground in this bare host; without gravity the cars stay 30 units apart for
        // the distance check.
        host.Physics.Gravity = Vector3.Zero;
        var player = host.CreateObject("Player");
        VehicleRegistry.Of(host).PlayerVehicle = player.AddComponent<VehicleController>();
        var rival = host.CreateObject("Rival");
        rival.Position = new Vector3(0, 0, -30);
        var vc = rival.AddComponent<VehicleController>();
        var tracker = rival.AddComponent<WaypointProgressTracker>();
        var health = rival.AddComponent<RacerManager>();
        health.health = 10f;
        health.smoke = rival.CreateChild("Smoke");
        health.smoke.SetActive(false);
        var marker = withMarker ? host.CreateObject("Marker").AddComponent<RacerMarker>() : null;
        tracker.rp = marker;
        // The list is static and may still hold racers from another test, which would spoil the
        // check that it ends up empty.
        PoliceManager.racers.Clear();
        PoliceManager.AddRacer(rival);
        host.StepFrames(1, ChaseKit.Frame);

        health.GetHit(10f);
        host.StepFrames(1, ChaseKit.Frame);
        // Shows that no handler failed during the knock-out, with no chase controller in the host
        // and, in one case, no marker.
        Assert.Equal(0, host.HandlerFailures);
        Assert.True(health.death);
        Assert.True(health.smoke.ActiveSelf);
        Assert.Equal((false, 0f, 1f), (vc.ControlEnabled, vc.ThrottleInput, vc.HandbrakeInput));
        Assert.Empty(PoliceManager.racers);
        if (marker != null) Assert.False(marker.Owner.IsLive());
        // Measured from the car the vehicle package knows as the player's: 30 units away and unseen, it goes.
        host.StepFrames((int)(5.1f / ChaseKit.Frame), ChaseKit.Frame);
        // The 5.1 s of frames just covers the first deletion test at 5 s.
        Assert.False(rival.IsLive());
    }

    [Fact]
    public void ChangeHPIsAFullRepairToANewMaximum()
    {
        var kit = ChaseKit.Start();
        kit.Step(2);
        var health = ChaseKit.Health(kit.Player);
        health.GetHit(10f);
        health.ChangeHP(80f);
        health.GetHit(20f);
        // 80 - 20 = 60, and 60 / 80 is 0.75. Had the earlier loss of 10 been carried over, the bar
        // would show 50 / 80 = 0.625.
        Assert.Equal(0.75f, kit.HpBar.FillAmount);
    }
}
