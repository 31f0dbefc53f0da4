using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes.Menus;

/// <summary>
/// The garage's room: a lit floor, walls with the panelled wall texture, a turntable, the eight display cars
/// standing on it (all asleep until the garage shows one) and the orbiting camera.
/// </summary>
public static class GarageRoom
{
    public const float TurntableTop = 0.25f;
    private const float RoomHalf = 14f;

    public static void Build(GameHost host)
    {
        var sun = host.CreateObject("Sun");
        sun.AddComponent<LightSource>().Kind = LightKind.Directional;
        sun.Rotation = MathX.LookRotation(new Vector3(-0.35f, -1f, -0.45f));

        var mats = ContentMaterials.Of(host);
        var floor = new Material("garage floor") { Color = new Rgba(0.32f, 0.33f, 0.36f) };
        CarModel.AddRenderer(host.CreateObject("Floor"), CarMeshes.Box("garage floor", new Vector3(RoomHalf * 2, 0.2f, RoomHalf * 2)), floor)
            .Owner.Position = new Vector3(0, -0.1f, 0);
        BuildWalls(host);
        BuildTurntable(host, mats);
    }

    private static void BuildWalls(GameHost host)
    {
        var wall = new Material("garage wall") { MainTexture = MenuArt.GarageWall };
        wall.SetTextureScale(Material.MainTexProperty, new Vector2(10f, 3f));
        var mesh = CarMeshes.Box("garage wall", new Vector3(RoomHalf * 2, 9f, 0.3f));
        var banner = WallBanner.ScrollingMaterial(host, "garage banner");
        for (int side = 0; side < 4; side++)
        {
            var obj = host.CreateObject($"Wall{side}");
            obj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2f);
            obj.Position = Vector3.Transform(new Vector3(0, 4.5f, -RoomHalf), obj.Rotation);
            CarModel.AddRenderer(obj, mesh, wall);
            // A running strip at head height, on the room side, from corner to corner so it runs on round the room.
            WallBanner.Build(obj, banner, new Vector3(0, -1.1f, 0.17f), RoomHalf * 2f - 0.4f, 0.9f);
        }
    }

    private static void BuildTurntable(GameHost host, ContentMaterials mats)
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 3.6f, 3.45f, TurntableTop, 40, new Rgba(0.2f, 0.21f, 0.24f));
        b.AddFrustumY(new Vector3(0, TurntableTop, 0), 3.46f, 3.4f, 0.02f, 40, new Rgba(0.2f, 0.55f, 0.95f), bottomCap: false);
        // The top: an almost flat cone, so the stand reads as a solid disc under the car.
        b.AddFrustumY(new Vector3(0, TurntableTop + 0.02f, 0), 3.4f, 0f, 0.01f, 40, new Rgba(0.28f, 0.29f, 0.33f), bottomCap: false);
        CarModel.AddRenderer(host.CreateObject("Turntable"), b.ToMesh("turntable"), mats.Trim.Clone("turntable"))
            .SharedMaterial!.Color = Rgba.White;
    }

    /// <summary>The display car <paramref name="car"/>: its model, its engine figures for the stat bars and its paint in garage mode.</summary>
    public static CarColor DisplayCar(GameHost host, GarageCar car, SceneObject[] colourButtons, SceneObject[] skinButtons, Sprite?[] icons)
    {
        var root = host.CreateObject(car.Name);
        root.Position = new Vector3(0, TurntableTop, 0);
        root.SetActive(false);
        var visual = CarModel.Build(root, car.Shape, Rgba.White, policeBar: car.IsPolice);
        var engine = root.AddComponent<VehicleController>();
        (engine.TopSpeed, engine.MaxEngineTorque, engine.MaxEngineRpm, engine.MinEngineRpm) =
            (car.Rig.TopSpeed, car.Rig.MaxEngineTorque, car.Rig.MaxEngineRpm, car.Rig.MinEngineRpm);
        // The light bar is lit on the stand, so a police car reads as one at a glance; a car on a stand
        // does not flash or sound its siren, so its flasher (which starts the bar dark) goes.
        if (visual.FindChild("LightBar")?.GetComponent<Game.PoliceFlasher>() is { } flasher) host.Destroy(flasher);
        foreach (var lamp in visual.FindChild("LightBar")?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? new())
            lamp.Material!.EnableKeyword(Material.EmissionKeyword);
        var paint = CarPaint.ForPlayer(root, visual, car, garage: true);
        if (!car.IsPolice)
        {
            paint.buttons = colourButtons;
            paint.textureBtns = skinButtons;
            paint.iconSprites = icons;
        }
        return paint;
    }

    /// <summary>The camera that circles the turntable slowly and follows the mouse or fingers.</summary>
    public static MouseOrbitImproved Camera(GameHost host)
    {
        var target = host.CreateObject("CameraTarget");
        target.Position = new Vector3(0, 0.9f, 0);
        var obj = host.CreateObject("GarageCamera");
        var camera = obj.AddComponent<Host.Camera>();
        camera.IsMain = true;
        camera.ClearColor = new Rgba(0.05f, 0.06f, 0.08f);
        camera.FieldOfView = 50f;
        // Starts in front of the car and a little to its left, looking down at it.
        obj.EulerAngles = new Vector3(-14f, 200f, 0f);
        var orbit = obj.AddComponent<MouseOrbitImproved>();
        orbit.target = target;
        orbit.distance = 8.5f;
        orbit.minDistance = 5.5f;
        orbit.maxDistance = 12f;
        // A mouse moves many more pixels than a finger: half a degree a pixel, and a slow turn of 15 degrees a second.
        orbit.xSpeed = 25f;
        orbit.ySpeed = 15f;
        orbit.cameraSpeed = 0.6f;
        orbit.yMinLimit = 5;
        orbit.yMaxLimit = 50;
        orbit.pinchSpeed = 0.3f;
        return orbit;
    }
}
