using Host;

namespace Game;

/// <summary>Deletes its own object on request; bound by the designer to animation events and buttons.</summary>
public sealed class DestroyObject : Component
{
    public void DestroyThis() => Destroy(Owner);
}
