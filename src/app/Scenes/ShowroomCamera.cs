/*
 * Eases its object towards a point given in the target's local space each frame, while Snap goes
 * there at once; without a live target both do nothing.
 */
using System.Numerics;
using Host;

namespace App.Scenes;

/// <summary>Follows a target from behind and above, smoothly.</summary>
public sealed class ShowroomCamera : Component
{
    public SceneObject? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 2.6f, 7.5f);

    protected override void OnFrame()
    {
        if (!Target.IsLive()) return;
        var t = Target!;
        var wanted = t.TransformPoint(Offset);
        // The clamp stops a frame longer than 0.25 s from overshooting the wanted point.
        Owner.Position = Vector3.Lerp(Owner.Position, wanted, Math.Clamp(Time.DeltaTime * 4f, 0f, 1f));
        Owner.LookAt(t.Position + new Vector3(0, 1f, 0));
    }

    /// <summary>Jumps straight to the follow position.</summary>
    public void Snap()
    {
        if (!Target.IsLive()) return;
        Owner.Position = Target!.TransformPoint(Offset);
        Owner.LookAt(Target.Position + new Vector3(0, 1f, 0));
    }
}
