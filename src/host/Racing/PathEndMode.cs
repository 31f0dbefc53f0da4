namespace Host;

/// <summary>How a <see cref="RoadPath"/> treats distances beyond its ends.</summary>
public enum PathEndMode
{
    /// <summary>Distances wrap around: the path continues from its start.</summary>
    Loop,
    /// <summary>Distances wrap around as in <see cref="Loop"/> and are then read from the end: the path is run backwards.</summary>
    ReverseLoop,
    /// <summary>Distances are clamped to the path.</summary>
    Stop,
}
