using System.Numerics;
using Host;

namespace App.Content;

/// <summary>
/// Builds the visual tree of a car under an object: "Body" (painted), "Cabin", four "Wheel" pivots (each with
/// a tyre and rim that spin about X under a pivot that steers about Y) and light slots "HeadLights",
/// "BrakeLights", "ReverseLights" (renderers whose own material glows through "_EmissionColor").
/// </summary>
public static class CarModel
{
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>
    /// How far below a car rig's origin (its centre of mass) the model sits, so the model stands on the rig's
    /// wheels: set it as the model's local height on a rigged car.
    /// </summary>
    public const float RigDrop = -0.72f;

    public static SceneObject Build(SceneObject car, Rgba paint, bool policeBar = false)
    {
        var host = car.Host;
        var mats = ContentMaterials.Of(host);
        var visual = car.CreateChild("Visual");
        AddRenderer(visual.CreateChild("Body"), CarMeshes.Body, ContentMaterials.Paint(paint));
        AddRenderer(visual.CreateChild("Cabin"), CarMeshes.Cabin, mats.Glass);
        for (int i = 0; i < 4; i++) BuildWheel(visual, i, mats);
        BuildLights(visual, mats);
        if (policeBar) BuildLightBar(visual, mats);
        car.AddComponent<CarWheelPoser>();
        car.AddComponent<CarLightGlow>();
        return visual;
    }

    private static void BuildWheel(SceneObject visual, int i, ContentMaterials mats)
    {
        var pivot = visual.CreateChild(WheelNames[i], CarMeshes.WheelPositions[i]);
        var spin = pivot.CreateChild("Spin");
        AddRenderer(spin, CarMeshes.Tyre, mats.Tyre);
        AddRenderer(spin.CreateChild("Rim"), CarMeshes.Rim, mats.Rim);
    }

    private static void BuildLights(SceneObject visual, ContentMaterials mats)
    {
        float front = -CarMeshes.Length / 2 - 0.01f, back = CarMeshes.Length / 2 + 0.01f, side = CarMeshes.Width / 2 - 0.3f;
        var head = visual.CreateChild("HeadLights");
        foreach (float x in new[] { -side, side }) AddRenderer(head.CreateChild("Head", new Vector3(x, 0.68f, front)), CarMeshes.LightBlock, mats.HeadLight);
        var brake = mats.BrakeOff;
        var reverse = mats.ReverseOff;
        var brakeSlot = visual.CreateChild("BrakeLights");
        foreach (float x in new[] { -side, side })
        {
            var block = AddRenderer(brakeSlot.CreateChild("Brake", new Vector3(x, 0.7f, back)), CarMeshes.LightBlock, brake);
            var flare = block.Owner.AddComponent<LensFlare>();
            flare.Color = new Rgba(1f, 0.15f, 0.1f);
            flare.Size = 26f;
        }
        var reverseSlot = visual.CreateChild("ReverseLights");
        foreach (float x in new[] { -side * 0.45f, side * 0.45f }) AddRenderer(reverseSlot.CreateChild("Reverse", new Vector3(x, 0.7f, back)), CarMeshes.LightBlock, reverse);
    }

    private static void BuildLightBar(SceneObject visual, ContentMaterials mats)
    {
        var bar = visual.CreateChild("LightBar", new Vector3(0, 1.5f, 0.2f));
        AddRenderer(bar.CreateChild("Blue", new Vector3(-0.26f, 0, 0)), CarMeshes.LightBar, mats.BarBlue);
        AddRenderer(bar.CreateChild("Red", new Vector3(0.26f, 0, 0)), CarMeshes.LightBar, mats.BarRed);
    }

    /// <summary>Places one wheel pivot of the model at its centre, steered about the vertical and spun about the axle (degrees, + right).</summary>
    public static void PoseWheel(SceneObject pivot, float spinDegrees, float steerDegrees, Vector3 centre)
    {
        pivot.LocalPosition = centre;
        pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerDegrees * MathX.Deg2Rad);
        var spin = pivot.FindChild("Spin");
        if (spin != null) spin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spinDegrees * MathX.Deg2Rad);
    }

    public static MeshRenderer AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
