using System.Numerics;
using Host;

namespace App.Content;

/// <summary>
/// Builds the visual tree of a car under an object: "Body" (painted), "Cabin", four "Wheel" pivots (each with
/// a tyre and rim that spin about X under a pivot that steers about Y) and light slots "HeadLights",
/// "BrakeLights", "ReverseLights" (one renderer each, glowing through "_EmissionColor" as the car's lights
/// shine), and on police cars a "LightBar" with its flasher.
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
        BuildLights(car, visual, shape, mats);
        if (policeBar) BuildLightBar(visual, shape, mats);
        car.AddComponent<CarWheelPoser>();
        return visual;
    }

    private static void BuildWheel(SceneObject visual, int i, Vector3 centre, CarMeshSet meshes, ContentMaterials mats)
    {
        var pivot = visual.CreateChild(WheelNames[i], centre);
        var spin = pivot.CreateChild("Spin");
        AddRenderer(spin, meshes.Tyre, mats.Tyre);
        AddRenderer(spin.CreateChild("Rim"), meshes.Rim, mats.Rim);
    }

    private static void BuildLights(SceneObject car, SceneObject visual, CarShape shape, ContentMaterials mats)
    {
        float front = -shape.Length / 2 - 0.01f, back = shape.Length / 2 + 0.01f, side = shape.Width / 2 - 0.3f;
        float y = shape.GroundClearance + shape.BodyHeight * 0.8f;
        var head = visual.CreateChild("HeadLights");
        foreach (float x in new[] { -side, side }) AddRenderer(head.CreateChild("Head", new Vector3(x, y, front)), CarMeshes.LightBlock, mats.HeadLight);
        var lights = car.AddComponent<Game.LightsMaterials>();
        lights.brakeLightsRend = AddRenderer(visual.CreateChild("BrakeLights", new Vector3(0, y + 0.02f, back)),
            CarMeshes.LampPair("brake lights", side), ContentMaterials.Lamp("brake light", new Rgba(0.45f, 0.05f, 0.05f)));
        lights.reverseLightsRend = AddRenderer(visual.CreateChild("ReverseLights", new Vector3(0, y + 0.02f, back)),
            CarMeshes.LampPair("reverse lights", side * 0.45f), ContentMaterials.Lamp("reverse light", new Rgba(0.6f, 0.6f, 0.6f)));
    }

    /// <summary>The light bar: a blue and a red lamp with a flare each, glowing through their shared materials, and the siren.</summary>
    private static void BuildLightBar(SceneObject visual, CarShape shape, ContentMaterials mats)
    {
        var bar = visual.CreateChild("LightBar", new Vector3(0, shape.RoofHeight + 0.05f, shape.CabinOffset + 0.05f));
        var blue = AddRenderer(bar.CreateChild("Blue", new Vector3(-0.26f, 0, 0)), CarMeshes.LightBar, mats.BarBlue);
        var red = AddRenderer(bar.CreateChild("Red", new Vector3(0.26f, 0, 0)), CarMeshes.LightBar, mats.BarRed);
        var flasher = bar.AddComponent<Game.PoliceFlasher>();
        flasher.blue = [Flare(blue.Owner, new Rgba(0.25f, 0.45f, 1f))];
        flasher.red = [Flare(red.Owner, new Rgba(1f, 0.15f, 0.1f))];
        flasher.meshs = [blue, red];
        flasher.flareBrightness = 150f; // full glow out to about 12 m, fading with the square of the distance
        var siren = bar.AddComponent<AudioSource>();
        siren.Clip = GameSounds.SirenLoop;
        siren.Loop = true;
        siren.Volume = 0.35f;
        flasher.sound = siren;
    }

    private static LensFlare Flare(SceneObject lamp, Rgba colour)
    {
        var flare = lamp.AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Size = 70f;
        return flare;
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
