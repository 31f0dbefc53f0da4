using Raylib_cs;

namespace Host;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad. Arrows or WASD drive, space is the handbrake,
/// shift boosts, Escape (or the pad's start button) pauses, F11 switches fullscreen. The mouse becomes
/// touch 0; holding Ctrl while dragging adds a mirrored second finger. Attached only in the window run.
/// The left button's presses and releases are queued as the X server reports them (where there is one),
/// so a click shorter than a frame still reaches the interface as a press and then a release; key taps shorter
/// than a frame are kept the same way (see <see cref="KeyTaps"/>).
/// </summary>
public sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private readonly TouchEmulator _touches = new();
    private readonly ButtonTransitionQueue _leftButton = new();
    private readonly X11ButtonEvents? _buttonEvents = X11ButtonEvents.TryOpen();

    public void Sample(InputState state, float realDelta)
    {
        var mouse = Raylib.GetMousePosition();
        state.PointerPosition = mouse;
        state.ScrollWheel = Raylib.GetMouseWheelMove();
        state.SetTouches(_touches.Update(mouse, LeftButtonDown(),
            Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)));
        DrivingBindings.Apply(ReadControls(), state);
    }

    private bool LeftButtonDown()
    {
        _buttonEvents?.Drain(_leftButton, pressIsOurs: Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        return _leftButton.Next(Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public void Dispose() => _buttonEvents?.Dispose();

    private static ControlSnapshot ReadControls()
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        return new ControlSnapshot(
            Up: Down(KeyboardKey.Up) || Down(KeyboardKey.W),
            Down: Down(KeyboardKey.Down) || Down(KeyboardKey.S),
            Left: Down(KeyboardKey.Left) || Down(KeyboardKey.A),
            Right: Down(KeyboardKey.Right) || Down(KeyboardKey.D),
            Handbrake: Down(KeyboardKey.Space),
            Boost: Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift),
            Pause: KeyTaps.Pressed(KeyboardKey.Escape) || KeyTaps.Pressed(KeyboardKey.P),
            Fullscreen: KeyTaps.Pressed(KeyboardKey.F11),
            PadThrottle: pad ? Trigger(GamepadAxis.RightTrigger) : 0f,
            PadBrake: pad ? Trigger(GamepadAxis.LeftTrigger) : 0f,
            PadSteer: pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f,
            PadHandbrake: pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            PadBoost: pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft),
            PadPause: pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight));
    }

    private static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);

    // Triggers rest at -1 and reach +1 fully pressed.
    private static float Trigger(GamepadAxis axis) => (Raylib.GetGamepadAxisMovement(0, axis) + 1f) / 2f;
}
