namespace App.Tests.Window;

/// <summary>
/// A test that needs an X server: skipped when Xvfb is not installed, unless REQUIRE_WINDOW_TESTS=1 is set
/// (as CI does), in which case it runs and fails on the missing server instead of passing quietly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available && !VirtualDisplay.Required)
            Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri); set REQUIRE_WINDOW_TESTS=1 to fail instead";
    }

    /// <summary>The test also sends key presses and clicks, which needs xdotool.</summary>
    public bool SendsInput
    {
        get => false;
        init
        {
            if (value && !VirtualDisplay.CanSendInput && !VirtualDisplay.Required)
                Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool); set REQUIRE_WINDOW_TESTS=1 to fail instead";
        }
    }
}
