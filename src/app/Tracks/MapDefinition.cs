namespace App;

/// <summary>
/// One map of the game: its number (map k holds level 2k, the chase, and level 2k + 1, the lap race), its
/// road, its look and the recipe of the scenery that makes it a place of its own.
/// </summary>
public sealed record MapDefinition
{
    public required int Number { get; init; }

    /// <summary>A short name without blanks; the levels' scene names are made from it.</summary>
    public required string Name { get; init; }

    /// <summary>The name the player reads.</summary>
    public required string Title { get; init; }
    public required TrackDefinition Track { get; init; }
    public MapTheme Theme { get; init; } = new();

    /// <summary>Adds the map's scenery around the road; runs only when the level is drawn.</summary>
    public Action<MapScenery> Decorate { get; init; } = _ => { };

    /// <summary>
    /// How far the land beside the road spreads out for every metre it falls from the road's edge to the
    /// ground (see <see cref="MapWorld.EmbankmentQuads"/>); null for a map whose road lies on its ground.
    /// </summary>
    public float? EmbankmentSpread { get; init; }

    /// <summary>Road grip of every car on this map, relative to dry asphalt.</summary>
    public float GripShare { get; init; } = 1f;

    /// <summary>How many traffic cars drive the map's road path.</summary>
    public int TrafficCars { get; init; } = 8;

    public int ChaseLevel => 2 * Number;
    public int LapRaceLevel => 2 * Number + 1;
}
