using Host;

namespace App.Content;

/// <summary>
/// A level's light and haze: applied when the level starts and given back when it goes, so a dark or hazy
/// map never leaks its look into the menus that follow it.
/// </summary>
public sealed class SceneLighting : Component
{
    public Rgba Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Rgba FogColor { get; set; } = new(0.70f, 0.78f, 0.88f);
    public float FogDensity { get; set; } = 0.004f;

    private (Rgba Ambient, Rgba Fog, float Density)? _before;

    protected override void OnStart()
    {
        var g = Graphics.Of(Host);
        _before = (g.AmbientColor, g.FogColor, g.FogDensity);
        g.AmbientColor = Ambient;
        g.FogColor = FogColor;
        g.FogDensity = FogDensity;
    }

    protected override void OnDestroyed()
    {
        if (_before is not { } before) return;
        var g = Graphics.Of(Host);
        g.AmbientColor = before.Ambient;
        g.FogColor = before.Fog;
        g.FogDensity = before.Density;
    }
}
