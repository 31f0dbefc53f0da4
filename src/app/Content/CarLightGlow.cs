using Host;

namespace App.Content;

/// <summary>
/// Shows the car's own vehicle lights on the model: the brake and reverse blocks glow while the first brake
/// and reverse light is lit, through their "_EmissionColor" on this car's own copy of their material.
/// </summary>
public sealed class CarLightGlow : Component
{
    private VehicleLight? _brake, _reverse;
    private List<MeshRenderer> _brakeBlocks = new(), _reverseBlocks = new();

    protected override void OnStart()
    {
        foreach (var light in Owner.GetComponentsInChildren<VehicleLight>())
        {
            if (light.Kind == VehicleLightKind.Brake) _brake ??= light;
            if (light.Kind == VehicleLightKind.Reverse) _reverse ??= light;
        }
        var visual = Owner.FindChild("Visual");
        _brakeBlocks = visual?.FindChild("BrakeLights")?.GetComponentsInChildren<MeshRenderer>() ?? new();
        _reverseBlocks = visual?.FindChild("ReverseLights")?.GetComponentsInChildren<MeshRenderer>() ?? new();
    }

    protected override void OnFrame()
    {
        Glow(_brakeBlocks, _brake, Rgba.Red);
        Glow(_reverseBlocks, _reverse, Rgba.White);
    }

    private static void Glow(List<MeshRenderer> blocks, VehicleLight? light, Rgba lit)
    {
        if (light == null) return;
        var colour = light.Intensity > 0.5f ? lit : Rgba.Black;
        foreach (var block in blocks) block.SharedMaterial?.SetColor(Material.EmissionColorProperty, colour);
    }
}
