namespace Host;

/// <summary>How a <see cref="RoadPath"/> treats distances beyond its ends.</summary>
public enum PathEndMode
{
    /// <summary>Distances wrap around: the path continues from its start.</summary>
    Loop,
    /// <summary>Distances run to the end and back again, as a triangle wave over the length.</summary>
    ReverseLoop,
    /// <summary>Distances are clamped to the path.</summary>
    Stop,
}
