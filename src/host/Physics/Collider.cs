namespace Host;

/// <summary>A collision volume on an object; triggers report entries instead of pushing.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
