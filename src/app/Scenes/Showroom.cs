/*
 * Assembles a free-driving scene in code: the test track with its surroundings, the player's car,
 * a following camera and the interface. The order in Build follows what each step needs: world and
 * car take the track, camera and interface take the car, and the level shell comes last with the
 * camera's listener and the music prepared at the start. From then on the components placed here
 * do the work. The paint button's next colour lives in the closure of its click handler.
 */
using System.Numerics;
using App.Content;
using App.Scenes.Shell;
using Game;
using Host;

namespace App.Scenes;

/// <summary>
/// A drivable car on the test circuit among trees, with a title, a speed read-out and a paint button;
/// the keyboard or a gamepad drives it. Stands in for the menus while they are being built.
/// </summary>
public static class Showroom
{
    public const string SceneName = "Showroom";
    public const string Title = "<b>Street Chase</b> <i>showroom</i>";

    /// <summary>
    /// The car is built in the first colour and the paint button cycles through them all, so the
    /// list must not be empty.
    /// </summary>
    private static readonly Rgba[] Paints =
    [
        new(0.85f, 0.12f, 0.1f), new(0.1f, 0.35f, 0.85f), new(0.95f, 0.75f, 0.1f), new(0.1f, 0.6f, 0.3f), new(0.9f, 0.9f, 0.92f),
    ];


    public static void Build(GameHost host)
    {
        // Reseeding with the current seed restarts the random sequence, so the trees and rocks
        // scattered below do not depend on how many numbers were drawn before this scene.
        host.Random.Reseed(host.Random.Seed);
        var music = LevelShell.PrepareMusic(host, 0);
        var track = TestTrack.Build(host);
        BuildWorld(host, track);
        var car = BuildCar(host, track);
        var camObj = host.CreateObject("MainCamera");
        camObj.AddComponent<Camera>().IsMain = true;
        camObj.AddComponent<AudioListener>();
        App.Content.SpeedBlur.AddTo(camObj);
        var follow = camObj.AddComponent<ShowroomCamera>();
        follow.Target = car.Owner;
        // Snap takes no argument and works from Target, so the target has to be set first.
        follow.Snap();
        BuildInterface(host, car);
        LevelShell.Add(host, camObj.GetComponent<AudioListener>(), music);
    }

    /// <summary>
    /// Puts the car on the first start place of the track, which must have at least one. The root
    /// object carries the driving parts and the engine sound; the visible model hangs below it.
    /// </summary>
    private static VehicleController BuildCar(GameHost host, BuiltTrack track)
    {
        var start = track.Starts[0];
        var root = host.CreateObject("PlayerCar");
        // Raised 0.6 above the start point, so that the root does not begin level with it.
        root.Position = start.Position + new Vector3(0, 0.6f, 0);
        root.Rotation = start.Rotation;
        var car = CarRig.AddDrivingParts(root, new CarRigSettings(), track.AiRoute);
        car.AnnounceAsPlayer();
        // With the autopilot the AI driver takes the car round the circuit (for testers and screenshots).
        car.UseAIInput = Game.RunOptions.Of(host).Autopilot;
        // Only the model is shifted, by RigDrop, to fit the driving parts; the root keeps its
        // place.
        CarModel.Build(root, Paints[0]).LocalPosition = new Vector3(0, CarModel.RigDrop, 0);
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = GameSounds.EngineLoop;
        engine.Loop = true;
        engine.PlayOnStart = true;
        engine.Volume = 0.4f;
        root.AddComponent<ShowroomEngineSound>();
        return car;
    }

    /// <summary>
    /// Sizes everything from the track's centre line, which must have points: Average and Max throw
    /// on an empty one.
    /// </summary>
    private static void BuildWorld(GameHost host, BuiltTrack track)
    {
        var sun = host.CreateObject("Sun");
        sun.AddComponent<LightSource>().Kind = LightKind.Directional;
        sun.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.3f));
        var line = track.CentreLine;
        var centre = new Vector3(line.Average(p => p.X), 0, line.Average(p => p.Z));
        // The farthest centre-line point from the middle, measured flat, plus a margin of 120.
        // With a farthest point at 200, reach is 320, the floor is 2 * 320 + 400 = 1040 wide and
        // the ground 1240, so both extend beyond the scattered props.
        float reach = line.Max(p => Vector3.Distance(p with { Y = 0 }, centre)) + 120f;
        var floor = host.CreateObject("Floor");
        // One unit thick and centred at -0.6, the floor has its top at -0.1, a little under height
        // zero. It is given a collider and no picture; the ground is added separately.
        floor.Position = centre + new Vector3(0, -0.6f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * reach + 400f, 1f, 2 * reach + 400f);
        Scenery.Sky(host, 1400f).Position = centre;
        Scenery.Ground(host, 2 * reach + 600f).Position = centre;
        var mats = ContentMaterials.Of(host);
        // Cloned because the colour, texture and tiling set next would otherwise change the road
        // material that others get from ContentMaterials.
        var asphalt = mats.Road.Clone("showroom road");
        asphalt.Color = new Rgba(0.32f, 0.32f, 0.35f);
        asphalt.MainTexture = InterfaceTextures.Asphalt;
        asphalt.SetTextureScale(Material.MainTexProperty, new Vector2(6f, 6f));
        // The drawn road and barriers are made from the track's own mesh data and attached to its
        // existing objects, so a change to the track shows here too.
        RoadMeshes.AddInPieces(track.Road.Owner, RoadMeshes.FromTrackData(track.RoadMesh, "road"), asphalt);
        RoadMeshes.AddInPieces(track.Barriers.Owner, RoadMeshes.FromTrackData(track.BarrierMesh, "barriers"), mats.Barrier);
        var props = host.CreateObject("Props");
        props.Position = centre;
        // Candidates are relative to the props object, which stands at the centre, so the centre
        // is added before comparing with the line. Squares save the root: a spot 20 from the
        // nearest point gives 400, under 484, and is refused; one at 25 gives 625 and passes. The
        // distance is to the line's points, not to the stretches between them, so a sparser line
        // would let props closer to the road.
        bool OffRoad(Vector3 local) => line.Min(p => Vector3.DistanceSquared(p with { Y = 0 }, local + centre)) > 22f * 22f;
        // Trees and rocks draw from the same random sequence in turn; swapping the calls or
        // changing the tree count moves the rocks as well.
        Scenery.Scatter(props, "Trees", Scenery.Tree, 300, OffRoad, host.Random, 0f, reach);
        Scenery.Scatter(props, "Rocks", Scenery.Rock, 100, OffRoad, host.Random, 0f, reach);
    }

    // A small camera at the back of the car looking behind draws into a texture that a picture at the top shows.
    private static void BuildRearView(SceneObject canvas, VehicleController car)
    {
        var target = Graphics.Of(canvas.Host).GetTemporary(320, 100);
        var eye = car.Owner.CreateChild("RearCamera", new Vector3(0, 0.45f, 2.5f));
        // Half a turn about the vertical axis makes the camera look the opposite way to the car.
        eye.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var cam = eye.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.Depth = -1f;
        cam.FieldOfView = 30f;
        // Without this the mirror would also draw the canvas, and with it the picture of itself.
        cam.DrawsInterface = false;
        // The mirror is small: sixty pictures a second are plenty, however fast the window draws.
        cam.MaxPicturesPerSecond = 60f;
        var frame = canvas.CreateChild("RearViewFrame");
        // The frame is 8 larger each way than the texture. With the inset of 4 on each side the
        // view comes to 320 by 100, so the picture keeps its proportions; change these sizes
        // together.
        frame.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(328, 108));
        var frameImage = frame.AddComponent<UiImage>();
        frameImage.Color = new Rgba(0.05f, 0.05f, 0.06f);
        frameImage.RaycastTarget = false;
        var view = frame.CreateChild("RearView");
        view.AddComponent<UiRect>().Stretch(4f);
        var viewImage = view.AddComponent<UiImage>();
        viewImage.Sprite = Sprite.Whole(target);
        viewImage.RaycastTarget = false;
    }

    /// <summary>
    /// Builds a speed ring and a rev bar, each a dark back with a coloured fill as its child, and
    /// hands the two fills to ShowroomGauges. None of the images is a raycast target, so they do
    /// not take the pointer.
    /// </summary>
    private static void BuildGauges(SceneObject canvas, VehicleController car)
    {
        var ring = InterfaceTextures.GaugeRing;
        var back = canvas.CreateChild("SpeedRingBack");
        back.AddComponent<UiRect>().Place(new Vector2(0f, 0f), new Vector2(24, 90), new Vector2(150, 150));
        var backImage = back.AddComponent<UiImage>();
        backImage.Sprite = Sprite.Whole(ring);
        backImage.Color = new Rgba(0f, 0f, 0f, 0.35f);
        backImage.RaycastTarget = false;
        // The same ring texture as the back, stretched over it, so the coloured part covers the
        // dark one exactly as far as it is filled.
        var fill = back.CreateChild("SpeedRing");
        fill.AddComponent<UiRect>().Stretch();
        var fillImage = fill.AddComponent<UiImage>();
        fillImage.Sprite = Sprite.Whole(ring);
        fillImage.Color = new Rgba(1f, 0.75f, 0.2f);
        fillImage.FillMethod = FillMethod.Radial;
        fillImage.RaycastTarget = false;

        var revBack = canvas.CreateChild("RevBarBack");
        revBack.AddComponent<UiRect>().Place(new Vector2(0f, 0f), new Vector2(190, 100), new Vector2(220, 18));
        var revBackImage = revBack.AddComponent<UiImage>();
        revBackImage.Color = new Rgba(0f, 0f, 0f, 0.4f);
        revBackImage.RaycastTarget = false;
        var rev = revBack.CreateChild("RevBar");
        // The inset leaves a dark edge of 2 around the bar: 216 by 14 inside 220 by 18.
        rev.AddComponent<UiRect>().Stretch(2f);
        var revImage = rev.AddComponent<UiImage>();
        revImage.Color = new Rgba(0.3f, 0.85f, 1f);
        revImage.FillMethod = FillMethod.Horizontal;
        revImage.RaycastTarget = false;

        var gauges = canvas.AddComponent<ShowroomGauges>();
        gauges.Car = car;
        gauges.SpeedRing = fillImage;
        gauges.RevBar = revImage;
    }

    /// <summary>
    /// Lays out the canvas. The car is passed on because the read-out, the gauges, the mirror and
    /// the paint button each work on it.
    /// </summary>
    private static void BuildInterface(GameHost host, VehicleController car)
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
        speed.AddComponent<UiText>().Alignment = TextAlignment.MiddleLeft;
        speed.AddComponent<ShowroomSpeedReadout>().Car = car;

        BuildGauges(canvas, car);
        BuildRearView(canvas, car);

        var button = canvas.CreateChild("PaintButton");
        button.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(240, 70));
        button.AddComponent<UiImage>().Color = new Rgba(0.1f, 0.12f, 0.16f, 0.85f);
        var paint = button.AddComponent<UiButton>();
        var click = button.AddComponent<AudioSource>();
        click.Clip = GameSounds.ClickTick;
        var label = button.CreateChild("Label");
        label.AddComponent<UiRect>().Stretch();
        var labelText = label.AddComponent<UiText>();
        labelText.Text = "<b>Paint</b>";
        labelText.FontSize = 32;
        // Starts at 1 because the car already wears colour 0; from 0 the first press would change
        // nothing visible.
        int next = 1;
        // Looked up once by name. If there is no such object or renderer, the button still ticks
        // and counts on, but nothing is painted.
        var body = car.Owner.FindDescendant("Body")?.GetComponent<MeshRenderer>();
        paint.OnClick += () =>
        {
            click.Play();
            // Sets the mask colour and not the material's main colour.
            body?.Material?.SetColor(Material.MaskColorProperty, Paints[next]);
            // Wraps round at the end: with five colours, 4 is followed by (4 + 1) % 5 = 0.
            next = (next + 1) % Paints.Length;
        };
    }
}
