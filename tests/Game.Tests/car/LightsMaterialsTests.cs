/*
 * Checks that LightsMaterials switches the glow of the brake and reverse lamps according to the
 * intensity of the car's lights. Each test clones the Car template, sets intensities with
 * SetLight, steps frames so that the component reacts, and reads the emission colour back with
 * Glow. All lamps begin with the same SharedLamp material, which is how the second test can show
 * that one glowing car changes neither another car nor the shared material.
 */
using Host;
using Xunit;

namespace Game.Tests;

public class LightsMaterialsTests
{
    private static readonly Rgba Black = new(0, 0, 0, 1), Red = new(1, 0, 0, 1), White = new(1, 1, 1, 1);

    /// <summary>A car with two brake and two reverse lights (each driving a host light) and one shared lamp material.</summary>
    private static readonly Material SharedLamp = new("lamp");

    private static ObjectTemplate Car() => new("Car", root =>
    {
        // The kinds are interleaved, with a head light among them, so the tests can tell filtering
        // by kind and keeping the child order from simply taking the lights in sequence.
        foreach (var (name, kind) in new[] { ("Brake L", VehicleLightKind.Brake), ("Head", VehicleLightKind.Head), ("Reverse L", VehicleLightKind.Reverse), ("Brake R", VehicleLightKind.Brake), ("Reverse R", VehicleLightKind.Reverse) })
        {
            var obj = root.CreateChild(name);
            obj.AddComponent<LightSource>().Intensity = 0f;
            obj.AddComponent<VehicleLight>().Kind = kind;
        }
        var lights = root.AddComponent<LightsMaterials>();
        lights.brakeLightsRend = Lamp(root, "Brake Lamps");
        lights.reverseLightsRend = Lamp(root, "Reverse Lamps");
    });

    private static MeshRenderer Lamp(SceneObject root, string name)
    {
        var r = root.CreateChild(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = SharedLamp;
        return r;
    }

    private static void SetLight(SceneObject car, string name, float intensity) =>
        car.FindChild(name)!.GetComponent<LightSource>()!.Intensity = intensity;

    private static Rgba Glow(MeshRenderer? r) => r!.Materials[0].GetColor(Material.EmissionColorProperty);

    [Theory]
    [InlineData(0f, 0f, false, false)]
    [InlineData(0.5f, 0f, false, false)] // exactly half is not lit
    [InlineData(0.51f, 0f, true, false)]
    [InlineData(1f, 1f, true, true)]      // both glow at once
    [InlineData(0f, 0.8f, false, true)]
    public void TheFirstBrakeAndReverseLightsSetTheGlow(float brake, float reverse, bool brakeGlows, bool reverseGlows)
    {
        var host = new GameHost();
        var car = Car().Clone(host);
        // This frame passes with the lights still dark, so the glow checked later has to follow a
        // change made on a running car.
        host.StepFrames(1);
        SetLight(car, "Brake L", brake);
        SetLight(car, "Reverse L", reverse);
        // With brake at 0 this light gets full intensity and the brake lamps must still stay
        // black, so the glow follows the first brake light and not the brightest.
        SetLight(car, "Brake R", 1f - brake); // later lights only count for the order
        host.StepFrames(1);
        var lights = car.GetComponent<LightsMaterials>()!;
        Assert.Equal(brakeGlows ? Red : Black, Glow(lights.brakeLightsRend));
        Assert.Equal(reverseGlows ? White : Black, Glow(lights.reverseLightsRend));
        Assert.Equal(["Brake L", "Brake R"], lights.brakeLights.Select(l => l.Owner.Name));
        Assert.Equal(["Reverse L", "Reverse R"], lights.reverseLights.Select(l => l.Owner.Name));
        // The head light is counted here although it belongs to neither of the two lists above.
        Assert.Equal(5, lights.allLights.Length);
    }

    [Fact]
    public void TwoCarsFromOneTemplateGlowIndependently()
    {
        var host = new GameHost();
        var a = Car().Clone(host);
        var b = Car().Clone(host);
        SetLight(a, "Brake L", 1f);
        host.StepFrames(2);
        Assert.Equal(Red, Glow(a.GetComponent<LightsMaterials>()!.brakeLightsRend));
        Assert.Equal(Black, Glow(b.GetComponent<LightsMaterials>()!.brakeLightsRend));
        Assert.Equal(Black, SharedLamp.GetColor(Material.EmissionColorProperty)); // the template's material is untouched
    }
}
