using Host;

namespace App.Content;

/// <summary>
/// Shows the car's own vehicle lights on the model: the brake and reverse blocks glow while the first brake
/// and reverse light is lit, by switching them between the shared lit and unlit lamp materials.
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
        var mats = ContentMaterials.Of(Host);
        Glow(_brakeBlocks, _brake, mats.BrakeOn, mats.BrakeOff);
        Glow(_reverseBlocks, _reverse, mats.ReverseOn, mats.ReverseOff);
    }

    private static void Glow(List<MeshRenderer> blocks, VehicleLight? light, Material on, Material off)
    {
        if (light == null) return;
        bool lit = light.Intensity > 0.5f;
        var wanted = lit ? on : off;
        foreach (var block in blocks)
        {
            if (block.GetComponent<LensFlare>() is { } flare) flare.Brightness = lit ? 0.5f : 0f;
            // A block whose material the game has made its own keeps it; only the stock lamps switch.
            var current = block.SharedMaterial;
            if (current == on || current == off) block.SharedMaterial = wanted;
        }
    }
}
