namespace Game;

/// <summary>
/// Engine limits and health of one AI car. The designer picks <see cref="strength"/> and <see cref="hp"/>;
/// the four engine numbers are always overwritten from the strength table before use.
/// </summary>
public sealed class CarSettings
{
    public float maxSpeed = 210f;
    public float maxEngineTorque = 2500f;
    public float maxEngineRPM = 7000f;
    public float minEngineRPM = 1000f;
    public CarStrength strength = CarStrength.Low;
    public float hp = 30f;

    private readonly record struct EngineRow(float Speed, float Torque, float MaxRpm, float MinRpm);

    private static readonly EngineRow[] PoliceRows =
    [
        new(175f, 2000f, 6500f, 1200f), // Low
        new(190f, 2400f, 7500f, 1400f), // Middle
        new(200f, 2600f, 9000f, 2000f), // Strong
        new(175f, 2000f, 6500f, 1200f), // VeryLow: police cars have no weaker grade than Low
    ];

    private static readonly EngineRow[] RacerRows =
    [
        new(150f, 1500f, 4000f, 1000f),
        new(165f, 1800f, 5500f, 1100f),
        new(180f, 2200f, 6500f, 1400f),
        new(120f, 1200f, 3000f, 1000f),
    ];

    /// <summary>Writes the strength table's row into the engine fields, the police column when <paramref name="pol"/>.</summary>
    public void Settings(bool pol)
    {
        int grade = (int)strength;
        if (grade < 0 || grade >= RacerRows.Length) return; // an unknown grade keeps the record as it is
        var row = (pol ? PoliceRows : RacerRows)[grade];
        maxSpeed = row.Speed;
        maxEngineTorque = row.Torque;
        maxEngineRPM = row.MaxRpm;
        minEngineRPM = row.MinRpm;
    }
}
