using Host;

namespace Game;

/// <summary>
/// Makes a car's rear-light meshes glow with its lights: the brake mesh red and the reverse mesh white
/// while the first brake and first reverse light shine brighter than half, black otherwise. Each car
/// changes its own copy of the material, so cars from one template glow independently.
/// </summary>
public sealed class LightsMaterials : Component
{
    public VehicleLight[] allLights = [];
    public List<VehicleLight> brakeLights = new();
    public List<VehicleLight> reverseLights = new();
    public MeshRenderer? brakeLightsRend;
    public MeshRenderer? reverseLightsRend;

    private static readonly Rgba Off = new(0f, 0f, 0f, 1f);
    private const float LitThreshold = 0.5f;

    // Gathered, and the meshes' own materials made, with the car: a racer kept waiting hidden and brought out
    // mid-chase then makes nothing when it starts and first glows. One added outside a build gathers at its start.
    protected override void OnCreate()
    {
        Gather();
        _ = brakeLightsRend?.Material;
        _ = reverseLightsRend?.Material;
    }

    protected override void OnStart()
    {
        if (allLights.Length == 0) Gather();
    }

    private void Gather()
    {
        allLights = Owner.GetComponentsInChildren<VehicleLight>(includeInactive: true).ToArray();
        brakeLights.Clear();
        reverseLights.Clear();
        foreach (var light in allLights)
        {
            if (light.Kind == VehicleLightKind.Brake) brakeLights.Add(light);
            else if (light.Kind == VehicleLightKind.Reverse) reverseLights.Add(light);
        }
    }

    protected override void OnFrame()
    {
        Glow(brakeLights, brakeLightsRend, new Rgba(1f, 0f, 0f, 1f));
        Glow(reverseLights, reverseLightsRend, new Rgba(1f, 1f, 1f, 1f));
    }

    /// <summary>A car without a light of that kind leaves its mesh as it is.</summary>
    private static void Glow(List<VehicleLight> lights, MeshRenderer? rend, Rgba lit)
    {
        if (lights.Count == 0 || rend == null || !lights[0].IsLive()) return;
        var material = rend.Material;
        if (material == null) return;
        var wanted = IntensityOf(lights[0]) > LitThreshold ? lit : Off;
        // Setting the same colour again would only make the renderer resend it.
        if (material.GetColor(Material.EmissionColorProperty) != wanted) material.SetColor(Material.EmissionColorProperty, wanted);
    }

    /// <summary>The host light the vehicle light drives, or the vehicle light's own value when it drives none.</summary>
    private static float IntensityOf(VehicleLight light) =>
        light.GetComponent<LightSource>() is { } source ? source.Intensity : light.Intensity;
}
