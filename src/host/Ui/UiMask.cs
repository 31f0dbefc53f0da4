namespace Host;

/// <summary>
/// Clips what its object's children draw to its own rectangle on screen, such as a highlight sweeping across
/// a button. Masks nest: a child inside two masks shows only where both overlap.
/// </summary>
public sealed class UiMask : Component
{
}
