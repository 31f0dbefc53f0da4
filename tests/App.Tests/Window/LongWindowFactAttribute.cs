namespace App.Tests.Window;

/// <summary>
/// A window test that plays for minutes, as a player would (a whole level, say): it runs only when
/// LONG_WINDOW_TESTS=1 is set, so the default test run stays quick, and needs Xvfb, xdotool and ImageMagick.
/// </summary>
public sealed class LongWindowFactAttribute : FactAttribute
{
    public static bool Wanted => Environment.GetEnvironmentVariable("LONG_WINDOW_TESTS") == "1";

    public LongWindowFactAttribute()
    {
        if (!Wanted) Skip = "plays for minutes; set LONG_WINDOW_TESTS=1 to run it";
        else if (!VirtualDisplay.CanSendInput) Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool imagemagick)";
    }
}
