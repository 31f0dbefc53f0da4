using System.Numerics;
using Host;

namespace App;

/// <summary>How a map's place looks: its sky, ground, light, haze and the colours of its road.</summary>
public sealed record MapTheme
{
    public Rgba SkyHorizon { get; init; } = new(0.78f, 0.86f, 0.95f);
    public Rgba SkyZenith { get; init; } = new(0.28f, 0.5f, 0.85f);

    /// <summary>The two tints of the ground's chequer of tiles.</summary>
    public Rgba GroundA { get; init; } = new(0.36f, 0.56f, 0.28f);
    public Rgba GroundB { get; init; } = new(0.33f, 0.52f, 0.26f);

    public Rgba Ambient { get; init; } = new(0.42f, 0.45f, 0.52f);
    public Rgba SunColor { get; init; } = Rgba.White;
    public float SunIntensity { get; init; } = 1f;
    public Vector3 SunDirection { get; init; } = new(-0.4f, -1f, -0.3f);
    public Rgba FogColor { get; init; } = new(0.70f, 0.78f, 0.88f);

    /// <summary>Exponential-squared haze per metre: thicker haze hides more of the far scenery.</summary>
    public float FogDensity { get; init; } = 0.004f;

    /// <summary>Multiplies the road's own colours (asphalt, kerbs, lane marks).</summary>
    public Rgba RoadTint { get; init; } = Rgba.White;
    public Rgba BarrierTint { get; init; } = Rgba.White;
    public Rgba MinimapGround { get; init; } = new(0.1f, 0.14f, 0.1f);

    /// <summary>Colours of the props the map's picture sprinkles round the road (trees, blocks, rocks).</summary>
    public Rgba[] PictureProps { get; init; } = [new(0.17f, 0.45f, 0.2f), new(0.2f, 0.52f, 0.22f)];

    /// <summary>Size in pixels of those props on the picture: blocks of a city are bigger than trees.</summary>
    public int PicturePropSize { get; init; } = 3;

    /// <summary>A night map: dark sky, street lamps and lit windows, cars and traffic with their lights on.</summary>
    public bool Night { get; init; }
}
