namespace Host;

/// <summary>The screen orientations the zone network may show its ads in.</summary>
public enum AdOrientation
{
    Portrait,
    Landscape,
    All,
}
