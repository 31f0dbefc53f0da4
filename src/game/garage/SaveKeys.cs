using System.Globalization;

namespace Game;

/// <summary>
/// Every key of the saved game state. Composed keys are a fixed prefix followed by a non-negative index in
/// plain decimal digits ("Car3", "OpenLevel2"); they are what stored saves already hold, so never change them.
/// </summary>
public static class SaveKeys
{
    public const string Money = "Money";
    public const string SelectedCar = "SelectedCar";
    public const string NewLevel = "NewLevel";
    public const string SessionNumber = "SessionNumber";
    public const string LoseOnPolice = "LoseOnPolice";
    public const string VeryLowRacer = "VeryLowRacer";
    public const string PrivacyAnswered = "PP";
    public const string Consent = "GDPR";
    public const string RateUsUse = "RateUsUse";

    /// <summary>Flag: the player owns car n.</summary>
    public static string Car(int carNum) => Composed("Car", carNum);
    public static string CarColor(int carNum) => Composed("CarColor", carNum);
    public static string CarTexture(int carNum) => Composed("CarTexture", carNum);
    public static string CarColorsLocked(int carNum) => Composed("CarColorsLocked", carNum);
    public static string CarTexturesLocked(int carNum) => Composed("CarTexturesLocked", carNum);
    /// <summary>Flag: map k (1-based) is unlocked; map 0 is always open and has no key.</summary>
    public static string OpenLevel(int mapNum) => Composed("OpenLevel", mapNum);
    public static string FirstPlay(int levelNum) => Composed("FirstPlay", levelNum);
    public static string Trophy(int levelNum) => Composed("Trophy", levelNum);
    public static string NewMap(int badgeIndex) => Composed("NewMap", badgeIndex);

    private static string Composed(string prefix, int index) =>
        prefix + Math.Max(0, index).ToString(CultureInfo.InvariantCulture);
}
