/*
 * Checks the health bar that floats over a racer: its placement and facing, its fill, its removal
 * in racer mode and its link to the health component. Most tests start a chase with ChaseKit, step
 * once so that the spawned cars can be used, and attach a bar with AddBar. The selected car
 * decides the mode: with 1 the bars stay, with 0 they are removed. One test builds a bare host
 * instead and sets the static mode flag itself.
 */
using System.Numerics;
using Host;
using Xunit;

namespace Game.Tests;

public class CanvasHPBarTests
{
    [Fact]
    public void TheBarStaysUprightAboveARolledCarAndFacesTheCamera()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        var racer = SpawnManager.gameCars[1];
        var bar = AddBar(racer);
        kit.Camera.Owner.Position = racer.Position + new Vector3(10, 5, -20);
        // Half a turn about Z points the car's own up axis at the ground, so a bar that simply
        // followed its parent would hang 2.5 below it.
        racer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // on its roof
        kit.Step(3);
        Assert.True(bar.IsLive());
        Assert.Equal(racer.Position + new Vector3(0, 2.5f, 0), bar.Owner.Position);
        var toCamera = Vector3.Normalize(kit.Camera.Owner.Position - bar.Owner.Position);
        Assert.Equal(1f, Vector3.Dot(bar.Owner.Forward, toCamera), 3);
        // The camera is only slightly higher than the bar, so facing it tilts the bar a little and
        // its up axis stays nearly vertical.
        Assert.True(bar.Owner.Up.Y > 0.8f);
    }

    [Fact]
    public void InRacerModeTheBarIsGoneAfterAFrameAndHitsSkipIt()
    {
        var kit = ChaseKit.Start(selectedCar: 0);
        kit.Step();
        var racer = SpawnManager.gameCars[2];
        var bar = AddBar(racer);
        var health = ChaseKit.Health(racer);
        health.hPBar = bar;
        kit.Step(2); // removed at the end of its first frame
        Assert.False(bar.IsLive());
        float before = bar.hpBar!.FillAmount;
        // The health component still refers to the removed bar; the hit must leave its fill alone
        // and raise no handler failure.
        health.GetHit(10f);
        Assert.Equal(before, bar.hpBar.FillAmount);
        Assert.Equal(0, kit.Host.HandlerFailures);
    }

    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    public void TheFillShowsTheFractionClamped(float fraction, float shown)
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        var bar = AddBar(SpawnManager.gameCars[1]);
        bar.ChangeHP(fraction);
        Assert.Equal(shown, bar.hpBar!.FillAmount);
    }

    [Fact]
    public void TheHealthComponentTakesTheActiveBarNotAnInactiveOne()
    {
        var host = new GameHost();
        SpawnManager.playerPolice = true; // police mode: the bars stay
        var car = host.CreateObject("Racer");
        // The inactive bar is added first, so a lookup that ignored the active flag would pick it.
        var spare = AddBar(car);
        spare.Owner.SetActive(false);
        var shown = AddBar(car);
        var health = car.AddComponent<RacerManager>();
        // Set before the first frame, so 40 counts as full health and a hit of 10 leaves 30 / 40 =
        // 0.75.
        health.health = 40f;
        host.StepFrames(1);
        Assert.Same(shown, health.hPBar);
        health.GetHit(10f);
        Assert.Equal(0.75f, shown.hpBar!.FillAmount);
        Assert.Equal(1f, spare.hpBar!.FillAmount);
    }

    private static CanvasHPBar AddBar(SceneObject car)
    {
        var obj = car.CreateChild("HP Bar", new Vector3(0, 2.5f, 0));
        var bar = obj.AddComponent<CanvasHPBar>();
        bar.hpBar = obj.CreateChild("Fill").AddComponent<UiImage>();
        bar.hpBar.FillMethod = FillMethod.Horizontal;
        return bar;
    }
}
