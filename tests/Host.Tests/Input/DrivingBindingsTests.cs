/*
 * Checks how one snapshot of keys and gamepad values turns into throttle, brake, steer, handbrake,
 * boost and pause. Table rows change a few controls from a resting snapshot, DrivingBindings.Apply
 * writes the result into a new InputState, and the test reads it back. No host or frame is
 * involved.
 */
namespace Host.Tests.Input;

/// <summary>Keys and the gamepad become the driving controls.</summary>
public sealed class DrivingBindingsTests
{
    /// <summary>
    /// Only the eight buttons are passed; the pad axes keep their defaults, and rows override what
    /// they need using "with".
    /// </summary>
    private static readonly ControlSnapshot Rest = new(false, false, false, false, false, false, false, false);

    /// <summary>
    /// The stick rows imply a dead zone of 0.15 with the rest stretched to the full range: (0.575 -
    /// 0.15) / 0.85 = 0.5, with the sign kept.
    /// </summary>
    public static TheoryData<string, ControlSnapshot, float, float, float, float, bool, bool> Cases => new()
    {
        // name, controls => throttle, brake, steer, handbrake, boost, pause
        { "at rest", Rest, 0f, 0f, 0f, 0f, false, false },
        { "up and right", Rest with { Up = true, Right = true }, 1f, 0f, 1f, 0f, false, false },
        { "left and right cancel", Rest with { Left = true, Right = true }, 0f, 0f, 0f, 0f, false, false },
        { "down, space, shift, escape", Rest with { Down = true, Handbrake = true, Boost = true, Pause = true }, 0f, 1f, 0f, 1f, true, true },
        { "pad inside the dead zone", Rest with { PadSteer = 0.1f, PadThrottle = 0.14f }, 0f, 0f, 0f, 0f, false, false },
        { "pad half way past the dead zone", Rest with { PadSteer = -0.575f, PadThrottle = 1f }, 1f, 0f, -0.5f, 0f, false, false },
        { "a key wins over the stick", Rest with { Left = true, PadSteer = 0.9f }, 0f, 0f, -1f, 0f, false, false },
        { "pad buttons", Rest with { PadHandbrake = true, PadBoost = true, PadPause = true }, 0f, 0f, 0f, 1f, true, true },
        { "a broken axis reads as rest", Rest with { PadSteer = float.NaN, PadBrake = float.NaN }, 0f, 0f, 0f, 0f, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ControlsMapOntoTheDrivingInputs(string name, ControlSnapshot controls, float throttle, float brake, float steer, float handbrake, bool boost, bool pause)
    {
        var state = new InputState();
        DrivingBindings.Apply(controls, state);
        // A NaN that got through would fail here too, since comparing NaN with the tolerance is
        // false.
        Assert.True(Math.Abs(state.Throttle - throttle) < 1e-4f, $"{name}: throttle {state.Throttle}");
        Assert.True(Math.Abs(state.Brake - brake) < 1e-4f, $"{name}: brake {state.Brake}");
        Assert.True(Math.Abs(state.Steer - steer) < 1e-4f, $"{name}: steer {state.Steer}");
        Assert.Equal((handbrake, boost, pause), (state.Handbrake, state.Boost, state.PausePressed));
    }
}
