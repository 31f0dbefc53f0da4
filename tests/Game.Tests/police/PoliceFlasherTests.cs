/*
 * Checks the police light bar: its on state, the glow of its glass, its siren and the two flares
 * that alternate. MakeBar builds a lone bar in its own host, and State reads the three things that
 * must switch together. StartFlash, StopFlash and OnOffFlash switch at once, but the flares light
 * up only as frames are stepped, so the brightness tests step the host first. The last test uses a
 * whole ChaseKit level to check the link to the HUD button.
 */
using System.Numerics;
using Host;
using Xunit;

namespace Game.Tests;

public class PoliceFlasherTests
{
    private sealed class Bar
    {
        public GameHost Host = new();
        public PoliceFlasher Flasher = null!;
        public Material Glass = new("bar glass");
        public LensFlare Blue = null!, Red = null!;
        public AudioSource Siren = null!;
    }

    /// <summary>A bar at the origin with one flare pair; the glass starts glowing so the creation step must darken it.</summary>
    private static Bar MakeBar(Vector3? cameraAt = null, float flareBrightness = 25f)
    {
        var bar = new Bar();
        bar.Glass.EnableKeyword(Material.EmissionKeyword);
        // Without a position no camera is made at all, which the test for a missing camera relies
        // on.
        if (cameraAt.HasValue)
        {
            var cam = bar.Host.CreateObject("Camera");
            cam.Position = cameraAt.Value;
            cam.AddComponent<Camera>().IsMain = true;
        }
        // The start test expects dark glass without stepping a frame, so the flasher must find
        // meshs filled in when its creation step runs. Keep the field assignments inside this
        // scope.
        using (bar.Host.BeginBuild())
        {
            var obj = bar.Host.CreateObject("Light Bar");
            var mesh = obj.CreateChild("Glass").AddComponent<MeshRenderer>();
            mesh.SharedMaterial = bar.Glass;
            bar.Blue = obj.CreateChild("Blue").AddComponent<LensFlare>();
            bar.Red = obj.CreateChild("Red").AddComponent<LensFlare>();
            bar.Siren = obj.AddComponent<AudioSource>();
            bar.Siren.Clip = new AudioClip("siren", new float[100]);
            bar.Siren.Loop = true;
            bar.Flasher = obj.AddComponent<PoliceFlasher>();
            bar.Flasher.blue = [bar.Blue];
            bar.Flasher.red = [bar.Red];
            bar.Flasher.meshs = [mesh];
            bar.Flasher.flareBrightness = flareBrightness;
            bar.Flasher.sound = bar.Siren;
        }
        return bar;
    }

    /// <summary>
    /// Glow is read from the material, not from a renderer, because the keyword belongs to the
    /// shared glass.
    /// </summary>
    private static (bool On, bool Glow, bool Siren) State(Bar bar) =>
        (bar.Flasher.flashOn, bar.Glass.IsKeywordEnabled(Material.EmissionKeyword), bar.Siren.IsPlaying);

    [Fact]
    public void ABarStartsDarkAndSilent()
    {
        var bar = MakeBar();
        Assert.Equal((false, false, false), State(bar));
    }

    /// <summary>
    /// Both starting states are tried, since a button that only switched on, or only off, would
    /// pass one of them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressingTheButtonTwiceLeavesTheBarAsItWas(bool startOn)
    {
        var bar = MakeBar(Vector3.Zero);
        if (startOn) bar.Flasher.StartFlash();
        var before = State(bar);
        bar.Flasher.OnOffFlash();
        Assert.Equal((!startOn, !startOn, !startOn), State(bar));
        bar.Flasher.OnOffFlash();
        Assert.Equal(before, State(bar));
    }

    [Fact]
    public void BlueAndRedTradePlacesEveryHalfSecondAndARestartBeginsWithBlue()
    {
        var bar = MakeBar(Vector3.Zero); // camera at the bar: brightness factor 1
        bar.Flasher.StartFlash();
        // Starting does not light the flares itself; they stay at 0 until the next frame.
        Assert.Equal((0f, 0f), (bar.Blue.Brightness, bar.Red.Brightness));
        // A full swap takes half a second, so each side changes by 2 per second: after 0.25 s both
        // are at 0.5, and after 0.5 s blue is 0 and red is 1.
        bar.Host.Step(0.25f);
        Assert.Equal((0.5f, 0.5f), (bar.Blue.Brightness, bar.Red.Brightness), new PairTolerance(1e-3f));
        bar.Host.Step(0.25f);
        Assert.Equal((0f, 1f), (bar.Blue.Brightness, bar.Red.Brightness), new PairTolerance(1e-3f));

        // Restarting while red is full shows that the cycle is reset, not continued. The
        // blueBrightness field jumps to 1 at once, and 0.01 s later blue has lost 0.02.
        bar.Flasher.StartFlash();
        Assert.Equal(1f, bar.Flasher.blueBrightness);
        bar.Host.Step(0.01f);
        Assert.Equal((0.98f, 0.02f), (bar.Blue.Brightness, bar.Red.Brightness), new PairTolerance(1e-3f));
    }

    /// <summary>
    /// The factor is 25 divided by the squared distance, held to at most 1: at 10 units it is 25 /
    /// 100 = 0.25. Distance 0 must give 1 as well, although the division has no finite result
    /// there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]      // camera exactly at the bar
    [InlineData(5f, 1f)]      // 25 / 5²
    [InlineData(10f, 0.25f)]
    public void FlaresFadeWithTheSquaredDistanceToTheCamera(float distance, float expected)
    {
        var bar = MakeBar(new Vector3(0, 0, distance));
        Assert.Equal(expected, bar.Flasher.LensFlare(), 4);
    }

    [Fact]
    public void WithNoCameraTheFlaresStayDarkWhileTheBarGlowsAndSounds()
    {
        var bar = MakeBar();
        bar.Flasher.StartFlash();
        bar.Host.StepFrames(20);
        Assert.Equal((0f, 0f), (bar.Blue.Brightness, bar.Red.Brightness));
        Assert.Equal((true, true, true), State(bar));
    }

    [Fact]
    public void SwitchingOffDarkensEveryBarSharingTheGlass()
    {
        var bar = MakeBar(Vector3.Zero);
        // This renderer has no flasher of its own; it shares the Material object, so the keyword
        // changes for both bars together.
        var other = new MeshRenderer();
        bar.Host.CreateObject("Other Bar").AddComponent(other).SharedMaterial = bar.Glass;
        bar.Flasher.StartFlash();
        Assert.True(other.SharedMaterial!.IsKeywordEnabled(Material.EmissionKeyword));
        // Lights the flares first, otherwise the check for zero after StopFlash would pass without
        // StopFlash doing anything.
        bar.Host.Step(0.3f);
        bar.Flasher.StopFlash();
        Assert.False(other.SharedMaterial.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal((0f, 0f), (bar.Blue.Brightness, bar.Red.Brightness));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void OnlyInPoliceModeTheHudButtonTogglesTheBar(int selectedCar, bool toggles)
    {
        var kit = ChaseKit.Start(selectedCar);
        // The button is pressed only after one frame of the level has run.
        kit.Step();
        kit.Hud.OnOffFlash();
        Assert.Equal(toggles, kit.Lights!.flashOn);
        kit.Lights.Owner.SetActive(false); // a disabled bar no longer listens
        kit.Hud.OnOffFlash();
        // The value must equal the one before the last press; a bar still listening in police mode
        // would have flipped back to off.
        Assert.Equal(toggles, kit.Lights.flashOn);
    }
}
