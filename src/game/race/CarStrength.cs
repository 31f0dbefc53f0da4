namespace Game;

/// <summary>Strength grade of an AI car; <see cref="CarSettings.Settings"/> turns it into engine numbers.</summary>
public enum CarStrength
{
    Low = 0,
    Middle = 1,
    Strong = 2,
    VeryLow = 3,
}
