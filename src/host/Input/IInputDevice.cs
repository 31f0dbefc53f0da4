namespace Host;

/// <summary>Reads keyboard, mouse and gamepad into the host's <see cref="InputState"/> at the start of a frame.</summary>
public interface IInputDevice
{
    void Sample(InputState state, float realDelta);
}
