namespace Host;

/// <summary>What the player's devices said this frame. Headless hosts leave it at rest; tests may set it.</summary>
public sealed class InputState
{
}
