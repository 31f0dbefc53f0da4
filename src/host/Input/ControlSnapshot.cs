namespace Host;

/// <summary>The raw state of the driving keys and gamepad in one frame, before it becomes <see cref="InputState"/>.</summary>
public readonly record struct ControlSnapshot(
    bool Up, bool Down, bool Left, bool Right, bool Handbrake, bool Boost, bool Pause, bool Fullscreen,
    float PadThrottle = 0f, float PadBrake = 0f, float PadSteer = 0f, bool PadHandbrake = false, bool PadBoost = false, bool PadPause = false);

/// <summary>Maps a <see cref="ControlSnapshot"/> onto the driving controls: keys give full strength, the pad adds its analogue value.</summary>
public static class DrivingBindings
{
    /// <summary>Stick values this close to rest count as rest.</summary>
    public const float DeadZone = 0.15f;

    public static void Apply(ControlSnapshot c, InputState state)
    {
        state.Throttle = Math.Max(c.Up ? 1f : 0f, Dead(c.PadThrottle));
        state.Brake = Math.Max(c.Down ? 1f : 0f, Dead(c.PadBrake));
        float keys = (c.Right ? 1f : 0f) - (c.Left ? 1f : 0f);
        state.Steer = keys != 0f ? keys : Dead(c.PadSteer);
        state.Handbrake = c.Handbrake || c.PadHandbrake ? 1f : 0f;
        state.Boost = c.Boost || c.PadBoost;
        state.PausePressed = c.Pause || c.PadPause;
        state.FullscreenPressed = c.Fullscreen;
    }

    private static float Dead(float v)
    {
        if (float.IsNaN(v) || MathF.Abs(v) < DeadZone) return 0f;
        return MathF.Sign(v) * (MathF.Abs(v) - DeadZone) / (1f - DeadZone);
    }
}
