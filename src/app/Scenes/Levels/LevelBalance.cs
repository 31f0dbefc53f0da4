using Game;

namespace App.Scenes.Levels;

/// <summary>
/// How hard the levels of a map are and what they pay: the rivals grow stronger and more numerous from map
/// to map, and the rewards grow with them. Map 0 is gentle enough for a first race.
/// </summary>
public sealed record LevelBalance
{
    /// <summary>Chase level, racer mode: the grade of each AI racer beside the player.</summary>
    public required CarStrength[] ChaseRacers { get; init; }

    /// <summary>Chase level, police mode: the grade of each racer to catch, in order.</summary>
    public required CarStrength[] CatchRacers { get; init; }
    public required CarStrength Police { get; init; }

    /// <summary>Lap race: the grade of each rival on the grid.</summary>
    public required CarStrength[] Rivals { get; init; }
    public required float RacerHp { get; init; }
    public required int Laps { get; init; }
    public required int[] RacerReward { get; init; }
    public required int[] PoliceReward { get; init; }

    private static readonly int[] BaseRacerReward = [1500, 900, 600, 300, 150, 80, 40, 20];
    private static readonly int[] BasePoliceReward = [2000, 1200, 700, 400];

    private static readonly CarStrength L = CarStrength.Low, M = CarStrength.Middle, S = CarStrength.Strong, V = CarStrength.VeryLow;

    private static readonly LevelBalance[] Maps =
    [
        Make(0, chase: [L, M, S], catchRacers: [L, M, S], police: M, rivals: [V, V, V, L, L], hp: 30f),
        Make(1, chase: [L, M, S], catchRacers: [L, M, S], police: M, rivals: [V, V, L, L, M], hp: 35f),
        Make(2, chase: [M, M, S], catchRacers: [M, M, S], police: M, rivals: [L, L, M, M, M, S], hp: 40f),
        Make(3, chase: [M, M, S], catchRacers: [M, S, S], police: S, rivals: [L, M, M, M, S, S], hp: 45f),
        Make(4, chase: [M, S, S, S], catchRacers: [M, S, S, S], police: S, rivals: [M, M, M, S, S, S, S], hp: 50f),
        Make(5, chase: [S, S, S, S], catchRacers: [S, S, S, S], police: S, rivals: [M, M, S, S, S, S, S], hp: 55f),
    ];

    /// <summary>The balance of map <paramref name="map"/>; a map past the last is as hard as the last.</summary>
    public static LevelBalance For(int map) => Maps[Math.Clamp(map, 0, Maps.Length - 1)];

    private static LevelBalance Make(int map, CarStrength[] chase, CarStrength[] catchRacers, CarStrength police, CarStrength[] rivals, float hp)
    {
        float pay = 1f + 0.5f * map;
        return new LevelBalance
        {
            ChaseRacers = chase,
            CatchRacers = catchRacers,
            Police = police,
            Rivals = rivals,
            RacerHp = hp,
            Laps = 2,
            RacerReward = Paid(BaseRacerReward, BaseRacerReward.Length, pay),
            PoliceReward = Paid(BasePoliceReward, Math.Min(catchRacers.Length, BasePoliceReward.Length), pay),
        };
    }

    // Loops rather than query operators: those over value types compile on first use, in the first level's build.
    private static int[] Paid(int[] baseRewards, int count, float pay)
    {
        var paid = new int[count];
        for (int i = 0; i < count; i++) paid[i] = (int)(baseRewards[i] * pay);
        return paid;
    }

    /// <summary>Settings records for the given grades, the hardier grades with more health.</summary>
    public CarSettings[] Settings(CarStrength[] grades)
    {
        var settings = new CarSettings[grades.Length];
        for (int i = 0; i < grades.Length; i++)
        {
            var g = grades[i];
            settings[i] = new CarSettings { strength = g, hp = RacerHp + 10f * (int)(g == CarStrength.VeryLow ? 0 : g) };
        }
        return settings;
    }
}
