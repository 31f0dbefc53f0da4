/*
 * Opens one scene per test and reads the state of its effects after a set number of frames, since
 * scale, offset and clip all depend on elapsed time. Open seeds the host and loads the scene, and
 * Find fetches objects by name. One test needs no scene: it checks the entrance curve of the map
 * tiles as a plain function.
 */
using System.Numerics;
using App.Content;
using App.Scenes;
using Game;
using Host;

namespace App.Tests.Menu;

/// <summary>The interface effects where the player meets them: pulsing buttons, popping map tiles, scrolling walls, the race camera's blur.</summary>
public class ScreenEffectsTests
{
    private static GameHost Open(string scene, int selectedCar = 0)
    {
        var host = new GameHost();
        host.Random.Reseed(1);
        // Stored before the load, because the police parts of a chase level depend on the selected
        // car.
        host.Prefs.SetInt(SaveKeys.SelectedCar, selectedCar);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(scene);
        return host;
    }

    /// <summary>
    /// Throws with the object and scene named, which tells more than a null reference further on.
    /// </summary>
    private static SceneObject Find(GameHost host, string name) =>
        host.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}' in {host.Scenes.ActiveName}");

    [Theory]
    [InlineData("Garage", "PlayButton")]
    [InlineData("Garage", "BuyButton")]
    [InlineData("Chase", "DoubleReward")]
    public void ButtonsThatInviteAPressPulseAndSweepTheirHighlight(string scene, string button)
    {
        var host = Open(scene);
        host.StepFrames(3);
        var obj = Find(host, button);
        // Both the button and its parent must be active, or the pulse would not run.
        obj.SetActive(true);
        obj.Parent!.SetActive(true); // the reward button waits on the hidden win screen
        var pulse = obj.GetComponent<ButtonScale>();
        Assert.NotNull(pulse);
        Assert.NotNull(obj.GetComponent<UiMask>());
        host.StepFrames(10);
        Assert.True(obj.LocalScale.X > 1f, $"scale {obj.LocalScale.X}");
        // The highlight starts at -point and moves right, so any greater X means that the sweep is
        // under way.
        Assert.True(pulse!.spark!.LocalPosition.X > -pulse.point, "the highlight has set off");
        // The highlight passes over the button and must not catch the press meant for it.
        Assert.False(pulse.spark.GetComponent<UiImage>()!.RaycastTarget);
    }

    [Fact]
    public void MapTilesPopInOneAfterAnotherAndThenBreathe()
    {
        var host = Open("Maps");
        host.Step(1f / 60f);
        var first = Find(host, "Map0");
        // Map0 waits 0 seconds and Map1 longer, which gives the staggered entrance.
        Assert.Equal(0f, first.GetComponent<AnimationBtn>()!.waitSec);
        Assert.True(Find(host, "Map1").GetComponent<AnimationBtn>()!.waitSec > 0f);
        Assert.InRange(first.LocalScale.X, 0f, 0.2f); // the entrance starts from nothing
        host.StepFrames(60);
        Assert.Equal(AnimationBtn.IdleClip, first.GetComponent<UiAnimation>()!.Playing?.Name);
        // After a second the entrance is over and the idle clip keeps the tile within 3% of full
        // size.
        Assert.InRange(first.LocalScale.X, 0.97f, 1.03f);
    }

    /// <summary>
    /// The share of the entrance runs from 0 to 1: at two thirds the tile is 8% too large, at 1 it
    /// has settled. Shares outside the range are clamped, so -1 gives 0 and 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f / 3f, 1.08f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void TheEntranceGrowsPastFullSizeAndSettles(float share, float expected) =>
        Assert.Equal(expected, MapButtonClips.EntranceScale(share), 4);

    [Fact]
    public void TheGarageWallBannerScrolls()
    {
        var host = Open("Garage");
        host.StepFrames(3);
        var banner = Find(host, "Wall0").FindChild("Banner")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        float before = banner.MainTextureOffset.X;
        host.StepFrames(6);
        // Six frames are 0.1 s, so the offset falls by 0.1: one texture width a second.
        Assert.Equal(before - 6f / 60f, banner.MainTextureOffset.X, 3);
        // Wall0 and Wall3 share one material, so a change to its offset moves both banners.
        Assert.Same(banner, Find(host, "Wall3").FindChild("Banner")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void AChaseLevelBlursItsRaceCameraAndCarriesTheArrowOnlyForThePolice(int car, bool arrow)
    {
        var host = Open("Chase", car);
        RunOptions.Of(host).Autopilot = true;
        host.StepFrames(3);
        var blur = Camera.Main(host)!.GetComponent<Blur>();
        Assert.NotNull(blur);
        Assert.Same(SpawnManager.gameCars[0].GetComponent<VehicleController>(), blur!.car);
        var rig = host.FindFirst<ArrowRotate>();
        Assert.Equal(arrow, rig != null);
        // Without the police car there is no arrow, and the rest of the test does not apply.
        if (rig == null) return;
        host.StepFrames(30);
        Assert.Same(SpawnManager.gameCars[0], rig.Owner.Parent);
        // Measured from the car, which itself moves; the 0.01 allows for rounding at the ends of
        // the bob.
        float height = rig.arrow!.Position.Y - SpawnManager.gameCars[0].Position.Y;
        Assert.InRange(height, PoliceArrow.LowPoint - 0.01f, PoliceArrow.HighPoint + 0.01f);
    }

    [Fact]
    public void ARoundPaintButtonTakesTouchesOnItsDiscButNotOnItsCorners()
    {
        var host = Open("Garage");
        host.StepFrames(3);
        var swatch = Find(host, "Colour1");
        var (topLeft, size) = swatch.GetComponent<UiRect>()!.ScreenRect;
        var ui = UiSystem.Of(host);
        Assert.Same(swatch, ui.ButtonAt(topLeft + size / 2f)?.Owner);
        // Two units in from a corner is inside the rectangle but outside the disc, so a plain
        // rectangle test would fail here.
        Assert.NotSame(swatch, ui.ButtonAt(topLeft + new Vector2(2f, 2f))?.Owner);
        Assert.NotSame(swatch, ui.ButtonAt(topLeft + size - new Vector2(2f, 2f))?.Owner);
    }
}
