using System.Numerics;
using App.Content;
using Host;

namespace App.Scenes;

/// <summary>
/// A car on a looping road among trees, with a title, a speed read-out and a paint button; drives with
/// the keyboard. Stands in for the menus while they are being built.
/// </summary>
public static class Showroom
{
    public const string Title = "<b>Street Chase</b> <i>showroom</i>";

    private static readonly Rgba[] Paints =
    [
        new(0.85f, 0.12f, 0.1f), new(0.1f, 0.35f, 0.85f), new(0.95f, 0.75f, 0.1f), new(0.1f, 0.6f, 0.3f), new(0.9f, 0.9f, 0.92f),
    ];

    public static void Build(GameHost host)
    {
        BuildWorld(host);
        var car = host.CreateObject("PlayerCar");
        var start = RoadLoop()[0];
        car.Position = start;
        car.Rotation = MathX.LookRotation(RoadLoop()[1] - start);
        CarModel.Build(car, Paints[0]);
        car.AddComponent<ShowroomCar>();
        var camObj = host.CreateObject("MainCamera");
        camObj.AddComponent<Camera>().IsMain = true;
        camObj.AddComponent<AudioListener>();
        var follow = camObj.AddComponent<ShowroomCamera>();
        follow.Target = car;
        follow.Snap();
        BuildInterface(host, car);
    }

    /// <summary>An oval of 64 points, 160 m by 100 m, around the origin.</summary>
    public static List<Vector3> RoadLoop()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < 64; i++)
        {
            float a = i * MathF.Tau / 64;
            points.Add(new Vector3(MathF.Cos(a) * 80f, 0, MathF.Sin(a) * 50f));
        }
        return points;
    }

    private static void BuildWorld(GameHost host)
    {
        var sun = host.CreateObject("Sun");
        sun.AddComponent<LightSource>().Kind = LightKind.Directional;
        sun.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.3f));
        Scenery.Sky(host);
        Scenery.Ground(host);
        var loop = RoadLoop();
        var road = host.CreateObject("Road");
        CarModel.AddRenderer(road, RoadMeshes.Ribbon(loop, 10f, closed: true), ContentMaterials.Of(host).Road);
        CarModel.AddRenderer(road.CreateChild("Barriers"), RoadMeshes.Barriers(loop, 10f, closed: true), ContentMaterials.Of(host).Barrier);
        var props = host.CreateObject("Props");
        bool OffRoad(Vector3 p) => MathF.Abs(MathF.Sqrt(p.X * p.X / (80f * 80f) + p.Z * p.Z / (50f * 50f)) - 1f) > 0.16f;
        Scenery.Scatter(props, "Trees", Scenery.Tree, 300, OffRoad, host.Random, 10f, 200f);
        Scenery.Scatter(props, "Rocks", Scenery.Rock, 120, OffRoad, host.Random, 10f, 200f);
        Scenery.Scatter(props, "Buildings", Scenery.Building, 30, p => p.Length() > 120f, host.Random, 120f, 260f, 0.8f, 1.6f);
    }

    private static void BuildInterface(GameHost host, SceneObject car)
    {
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var title = canvas.CreateChild("Title");
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(800, 70));
        var titleText = title.AddComponent<UiText>();
        titleText.Text = Title;
        titleText.FontSize = 48;

        var speed = canvas.CreateChild("Speed");
        speed.AddComponent<UiRect>().Place(new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(360, 50));
        var speedText = speed.AddComponent<UiText>();
        speedText.Alignment = TextAlignment.MiddleLeft;
        speed.AddComponent<ShowroomSpeedReadout>().Car = car.GetComponent<ShowroomCar>();

        var button = canvas.CreateChild("PaintButton");
        button.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(240, 70));
        button.AddComponent<UiImage>().Color = new Rgba(0.1f, 0.12f, 0.16f, 0.85f);
        var paint = button.AddComponent<UiButton>();
        var label = button.CreateChild("Label");
        label.AddComponent<UiRect>().Stretch();
        var labelText = label.AddComponent<UiText>();
        labelText.Text = "<b>Paint</b>";
        labelText.FontSize = 32;
        int next = 1;
        var body = car.FindDescendant("Body")?.GetComponent<MeshRenderer>();
        paint.OnClick += () =>
        {
            body?.Material?.SetColor(Material.MaskColorProperty, Paints[next]);
            next = (next + 1) % Paints.Length;
        };
    }
}
