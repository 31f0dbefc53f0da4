using Host;

namespace Game;

/// <summary>A volume on the cars' way that starts the opening shot when the first car drives into it, once.</summary>
public sealed class TriggerStart : Component
{
    private bool _fired; // the object is deleted at the end of the frame; more cars may enter before that

    protected override void OnTriggerEntry(Collider other) => Entered(other);

    internal void Entered(Collider other)
    {
        if (_fired || other.Owner.Layer != Layers.Cars) return;
        _fired = true;
        SpawnManager.Instance?.StartGame();
        Destroy(Owner);
    }
}
