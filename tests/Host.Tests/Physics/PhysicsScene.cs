/*
 * Builds the small worlds the physics tests run in. A test makes a host with NewHost, fills it
 * through Ground and Box, and may attach a ContactLog to an object to read back its collision and
 * trigger reports after stepping. Nothing static is shared, so each host is a separate scene.
 */
using System.Numerics;

namespace Host.Tests.Physics;

/// <summary>Small builders for physics fixtures: a host, static ground, boxes and a recorder of reports.</summary>
internal static class PhysicsScene
{
    public static GameHost NewHost() => new();

    public static SceneObject Ground(GameHost host, float topY = 0f, float size = 200f, int layer = Layers.Default)
    {
        var ground = host.CreateObject("Ground");
        ground.Layer = layer;
        // The box is 1 thick, so its centre lies half a unit under the requested surface; topY = 0
        // gives a centre at -0.5 and a top at exactly 0. It has no RigidBody, which keeps it
        // static.
        ground.Position = new Vector3(0f, topY - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static RigidBody Box(GameHost host, string name, Vector3 position, float mass = 1f, int layer = Layers.Default,
        Vector3? size = null, bool gravity = true)
    {
        var obj = host.CreateObject(name);
        obj.Layer = layer;
        obj.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        // A null size means a unit cube, so such a box rests on ground at 0 with its centre at y =
        // 0.5.
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return body;
    }

    public static ContactLog Log(SceneObject obj) => obj.AddComponent<ContactLog>();
}

/// <summary>Records every physics report its object receives, with the step it came in.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Attach the log before the contact of interest, since it holds only reports received after
    /// that. Entries are appended as they come and this class does not clear them, so a list may
    /// also hold contacts with the ground.
    /// </summary>
    public List<(long Step, Collider Other, Vector3 RelativeVelocity)> Starts { get; } = new();
    public List<(long Step, Collider Other, int Contacts)> Continues { get; } = new();
    public List<(long Step, Collider Other)> TriggerEntries { get; } = new();

    protected override void OnCollisionStart(Collision collision) =>
        Starts.Add((Host.Physics.StepCount, collision.Collider, collision.RelativeVelocity));

    protected override void OnCollisionContinue(Collision collision) =>
        Continues.Add((Host.Physics.StepCount, collision.Collider, collision.ContactCount));

    protected override void OnTriggerEntry(Collider other) =>
        TriggerEntries.Add((Host.Physics.StepCount, other));
}
