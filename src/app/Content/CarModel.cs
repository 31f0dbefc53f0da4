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

    public static SceneObject Build(SceneObject car, Rgba paint, bool policeBar = false) =>
        Build(car, CarMeshes.Default, paint, policeBar);

    /// <summary>The model of a car of the given shape; "Body" (and the spoiler) carry the paint.</summary>
    public static SceneObject Build(SceneObject car, CarShape shape, Rgba paint, bool policeBar = false)
    {
        var host = car.Host;
        var mats = ContentMaterials.Of(host);
        var meshes = CarMeshes.For(shape);
        var visual = car.CreateChild("Visual");
        var bodyPaint = ContentMaterials.Paint(paint);
        AddRenderer(visual.CreateChild("Body"), meshes.Body, bodyPaint);
        AddRenderer(visual.CreateChild("Cabin"), meshes.Cabin, mats.Glass);
        if (meshes.Spoiler != null) AddRenderer(visual.CreateChild("Spoiler"), meshes.Spoiler, bodyPaint);
        if (meshes.PushBar != null) AddRenderer(visual.CreateChild("PushBar"), meshes.PushBar, mats.Trim);
        var wheels = CarMeshes.WheelPositionsOf(shape);
        for (int i = 0; i < 4; i++) BuildWheel(visual, i, wheels[i], meshes, mats);
        BuildLights(visual, shape, mats);
        if (policeBar) BuildLightBar(visual, shape, mats);
        car.AddComponent<CarWheelPoser>();
        car.AddComponent<CarLightGlow>();
        return visual;
    }

    private static void BuildWheel(SceneObject visual, int i, Vector3 centre, CarMeshSet meshes, ContentMaterials mats)
    {
        var pivot = visual.CreateChild(WheelNames[i], centre);
        var spin = pivot.CreateChild("Spin");
        AddRenderer(spin, meshes.Tyre, mats.Tyre);
        AddRenderer(spin.CreateChild("Rim"), meshes.Rim, mats.Rim);
    }

    private static void BuildLights(SceneObject visual, CarShape shape, ContentMaterials mats)
    {
        float front = -shape.Length / 2 - 0.01f, back = shape.Length / 2 + 0.01f, side = shape.Width / 2 - 0.3f;
        float y = shape.GroundClearance + shape.BodyHeight * 0.8f;
        var head = visual.CreateChild("HeadLights");
        foreach (float x in new[] { -side, side }) AddRenderer(head.CreateChild("Head", new Vector3(x, y, front)), CarMeshes.LightBlock, mats.HeadLight);
        var brake = mats.BrakeOff;
        var reverse = mats.ReverseOff;
        var brakeSlot = visual.CreateChild("BrakeLights");
        foreach (float x in new[] { -side, side })
        {
            var block = AddRenderer(brakeSlot.CreateChild("Brake", new Vector3(x, y + 0.02f, back)), CarMeshes.LightBlock, brake);
            var flare = block.Owner.AddComponent<LensFlare>();
            flare.Color = new Rgba(1f, 0.15f, 0.1f);
            flare.Size = 26f;
        }
        var reverseSlot = visual.CreateChild("ReverseLights");
        foreach (float x in new[] { -side * 0.45f, side * 0.45f }) AddRenderer(reverseSlot.CreateChild("Reverse", new Vector3(x, y + 0.02f, back)), CarMeshes.LightBlock, reverse);
    }

    private static void BuildLightBar(SceneObject visual, CarShape shape, ContentMaterials mats)
    {
        var bar = visual.CreateChild("LightBar", new Vector3(0, shape.RoofHeight + 0.05f, shape.CabinOffset + 0.05f));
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
