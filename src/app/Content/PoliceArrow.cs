using System.Numerics;
using Game;
using Host;

namespace App.Content;

/// <summary>
/// The arrow that marks the player's car in police mode: it bobs between two points above the car and
/// points down at it. In racer mode it removes itself.
/// </summary>
public static class PoliceArrow
{
    private static readonly Lazy<Mesh> LazyMesh = new(Model);

    /// <summary>Bottom and top of the bobbing path, above the car's origin.</summary>
    public const float LowPoint = 2.4f, HighPoint = 3.0f;

    public static SceneObject Build(GameHost host, bool visuals = true)
    {
        var rig = host.CreateObject("Police Arrow");
        var start = rig.CreateChild("Start", new Vector3(0, LowPoint, 0));
        var end = rig.CreateChild("End", new Vector3(0, HighPoint, 0));
        var arrow = rig.CreateChild("Arrow", start.LocalPosition);
        if (visuals)
        {
            var material = new Material("police arrow", Shaders.Unlit) { Color = new Rgba(1f, 0.82f, 0.1f) };
            CarModel.AddRenderer(arrow, LazyMesh.Value, material);
        }
        var rotate = rig.AddComponent<ArrowRotate>();
        rotate.arrow = arrow;
        rotate.start = start;
        rotate.end = end;
        rotate.speedPos = 1.2f;
        rig.AddComponent<ArrowMount>();
        return rig;
    }

    /// <summary>A round arrow with its tip up its Y axis: the component turns it over to point down.</summary>
    public static Mesh Model()
    {
        var b = new MeshBuilder();
        var shaft = new Rgba(1f, 0.95f, 0.8f);
        var head = new Rgba(1f, 1f, 1f);
        b.AddFrustumY(new Vector3(0, -0.55f, 0), 0.16f, 0.16f, 0.55f, 12, shaft);
        b.AddFrustumY(Vector3.Zero, 0.45f, 0f, 0.6f, 16, head);
        return b.ToMesh("police arrow");
    }
}
