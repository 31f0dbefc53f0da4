using Host;

namespace App;

/// <summary>
/// The eight cars of the garage, in car-number order: racer and police car alternating from car 0, cars 0
/// and 1 free. Every level builds the player's car from here, found by its car number; prices grow with the
/// engine figures, and the police cars outrun every racer grade, so a good driver can make the catches.
/// </summary>
public static class GarageCars
{
    /// <summary>The paints every racer can wear, in the order of the garage's colour buttons.</summary>
    public static readonly Rgba[] Paints =
    [
        new(0.85f, 0.12f, 0.1f),   // red
        new(0.1f, 0.35f, 0.85f),   // blue
        new(0.95f, 0.75f, 0.1f),   // yellow
        new(0.1f, 0.6f, 0.3f),     // green
        new(0.92f, 0.92f, 0.94f),  // white
        new(0.12f, 0.12f, 0.14f),  // black
        new(0.95f, 0.45f, 0.05f),  // orange
        new(0.6f, 0.2f, 0.75f),    // purple
    ];

    /// <summary>The skins every racer can wear: texture files under "CarSkins/", each with a button icon beside it.</summary>
    public static readonly string[] Skins = ["Stripes", "Flames", "Camo"];

    /// <summary>The button icon of a skin, a picture under "CarSkins/".</summary>
    public static string IconOf(string skin) => skin + "Icon";

    private static readonly Rgba PoliceWhite = new(0.92f, 0.92f, 0.95f);
    private static readonly Rgba PoliceNavy = new(0.08f, 0.1f, 0.2f);
    private static readonly Rgba PoliceBlack = new(0.1f, 0.1f, 0.11f);
    private static readonly Rgba PoliceSilver = new(0.62f, 0.64f, 0.68f);

    public static readonly IReadOnlyList<GarageCar> All =
    [
        new(0, "Street Coupe", new CarShape(),
            new CarRigSettings { TopSpeed = 160f, MaxEngineTorque = 1800f, MaxEngineRpm = 5500f, MinEngineRpm = 1100f }, 0, Paints),
        new(1, "Patrol Sedan", new CarShape { Length = 4.5f, CabinLength = 2.3f, CabinHeight = 0.52f, RoofTaper = 0.75f, BootLength = 1.1f, PushBar = true },
            new CarRigSettings { TopSpeed = 215f, MaxEngineTorque = 2800f, MaxEngineRpm = 7500f, MinEngineRpm = 1300f }, 0, [PoliceWhite]),
        new(2, "Hot Hatch", new CarShape { Length = 3.7f, Width = 1.72f, BodyHeight = 0.46f, BonnetLength = 1.0f, BootLength = 0.2f, CabinLength = 2.0f,
                CabinOffset = 0.45f, CabinHeight = 0.58f, RoofTaper = 0.8f, WheelRadius = 0.31f, AxleOffset = 1.2f, RimSides = 5 },
            new CarRigSettings { Mass = 1150f, TopSpeed = 172f, MaxEngineTorque = 2000f, MaxEngineRpm = 6200f, MinEngineRpm = 1100f }, 8000, Paints),
        new(3, "Interceptor", new CarShape { Length = 4.7f, Width = 1.86f, BodyHeight = 0.4f, BonnetLength = 1.6f, CabinLength = 1.9f, CabinOffset = 0.35f,
                CabinHeight = 0.44f, RoofTaper = 0.6f, WheelRadius = 0.35f, AxleOffset = 1.5f, RimSides = 8 },
            new CarRigSettings { Mass = 1550f, TopSpeed = 225f, MaxEngineTorque = 3000f, MaxEngineRpm = 8000f, MinEngineRpm = 1300f }, 15000, [PoliceNavy]),
        new(4, "Muscle", new CarShape { Length = 4.6f, Width = 1.95f, BodyHeight = 0.46f, BonnetLength = 1.8f, BootLength = 0.9f, DeckHeight = 0.24f,
                CabinLength = 1.6f, CabinOffset = 0.55f, CabinHeight = 0.46f, RoofTaper = 0.7f, WheelRadius = 0.37f, WheelWidth = 0.34f, AxleOffset = 1.45f, RimSides = 10 },
            new CarRigSettings { Mass = 1600f, TopSpeed = 185f, MaxEngineTorque = 2500f, MaxEngineRpm = 6600f, MinEngineRpm = 1000f }, 25000, Paints),
        new(5, "Pursuit Truck", new CarShape { Length = 4.6f, Width = 1.95f, GroundClearance = 0.5f, BodyHeight = 0.55f, BonnetLength = 1.1f, BootLength = 0.3f,
                CabinLength = 2.9f, CabinOffset = 0.5f, CabinHeight = 0.62f, RoofTaper = 0.9f, WheelRadius = 0.42f, WheelWidth = 0.32f, AxleOffset = 1.45f, PushBar = true },
            new CarRigSettings { Mass = 1900f, TopSpeed = 232f, MaxEngineTorque = 3300f, MaxEngineRpm = 8400f, MinEngineRpm = 1300f, FourWheelDrive = true }, 35000, [PoliceBlack]),
        new(6, "Supercar", new CarShape { Length = 4.4f, Width = 2.0f, GroundClearance = 0.26f, BodyHeight = 0.36f, BonnetLength = 1.5f, BootLength = 1.0f, DeckHeight = 0.14f,
                CabinLength = 1.7f, CabinOffset = 0.2f, CabinHeight = 0.38f, RoofTaper = 0.5f, WheelRadius = 0.34f, WheelWidth = 0.32f, AxleOffset = 1.4f, Spoiler = true, RimSides = 12 },
            new CarRigSettings { Mass = 1350f, TopSpeed = 200f, MaxEngineTorque = 2800f, MaxEngineRpm = 7600f, MinEngineRpm = 1200f }, 50000, Paints),
        new(7, "Hyper Pursuit", new CarShape { Length = 4.5f, Width = 2.02f, GroundClearance = 0.26f, BodyHeight = 0.36f, BonnetLength = 1.6f, BootLength = 0.9f, DeckHeight = 0.14f,
                CabinLength = 1.7f, CabinOffset = 0.25f, CabinHeight = 0.4f, RoofTaper = 0.52f, WheelRadius = 0.35f, WheelWidth = 0.32f, AxleOffset = 1.45f, Spoiler = true, RimSides = 12 },
            new CarRigSettings { Mass = 1400f, TopSpeed = 245f, MaxEngineTorque = 3600f, MaxEngineRpm = 9000f, MinEngineRpm = 1400f }, 70000, [PoliceSilver]),
    ];

    public static IEnumerable<GarageCar> Racers => All.Where(c => !c.IsPolice);
    public static IEnumerable<GarageCar> PoliceCars => All.Where(c => c.IsPolice);

    /// <summary>Car <paramref name="carNum"/>, or car 0 when there is no such car.</summary>
    public static GarageCar Get(int carNum) => carNum >= 0 && carNum < All.Count ? All[carNum] : All[0];

    /// <summary>The garage's price list, one entry per car.</summary>
    public static int[] Prices => All.Select(c => c.Price).ToArray();
}
