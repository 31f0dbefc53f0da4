using Host;

namespace App.Content;

/// <summary>
/// Keeps the sky dome centred on the main camera and just inside its far clip, so it always surrounds the
/// view whatever the size of the level.
/// </summary>
public sealed class SkyFollow : Component
{
    /// <summary>The dome's radius before scaling.</summary>
    public float Radius { get; set; } = 900f;

    protected override void OnFrame()
    {
        var cam = Camera.Main(Host);
        if (cam == null) return;
        Owner.Position = cam.Owner.Position;
        Owner.LocalScale = System.Numerics.Vector3.One * (0.9f * cam.FarClip / Math.Max(1f, Radius));
    }
}
