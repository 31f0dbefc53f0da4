using Host;

namespace Game;

/// <summary>A checkpoint trigger: reports every car with the counted tag that drives through it.</summary>
public sealed class CheckpointCollider : Component
{
    public Laps? laps;
    public string playerTag = "Racer";

    protected override void OnTriggerEntry(Collider other) => Entered(other);

    internal void Entered(Collider other)
    {
        if (laps == null || other.Owner.Tag != playerTag) return;
        var racerLaps = other.Owner.Root.GetComponent<RacerLaps>();
        if (racerLaps != null) laps.Triggered(Owner, racerLaps);
    }
}
