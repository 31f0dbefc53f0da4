using System.Numerics;
using App.Content;
using Game;
using App.Scenes.Shell;
using Host;

namespace App.Scenes.Levels;

/// <summary>
/// The parts every level shares, assembled in one place: the map's road and place, the HUD with the
/// standings and the win and lose screens, the results and the ranking, the race camera and the minimap,
/// the ring of checkpoints, the start line and start points. Chase levels and lap races add their own
/// controller on top.
/// </summary>
public sealed class LevelKit
{
    /// <summary>Route distance of the chase racers' start; the start line and the start trigger lie a little past it.</summary>
    public const float RacersStartDistance = 60f;
    public const float StartLineDistance = 72f;
    public const float StartTriggerDistance = 80f;

    /// <summary>Route distance of a lap race's start and finish line; the grid stands behind it.</summary>
    public const float RaceLineDistance = 100f;
    public const int StartCount = 8;

    private LevelKit(GameHost host, MapDefinition map, int numLevel, bool visuals)
    {
        Host = host;
        Map = map;
        NumLevel = numLevel;
        Visuals = visuals;
    }

    private List<AudioClip> _music = null!;

    public GameHost Host { get; }
    public MapDefinition Map { get; }
    public int NumLevel { get; }
    public bool Visuals { get; }
    public bool Autopilot => RunOptions.Of(Host).Autopilot;
    public LevelBalance Balance => LevelBalance.For(Map.Number);

    public BuiltTrack Track { get; private set; } = null!;
    public ChaseHud Hud { get; private set; } = null!;
    public GameOver Results { get; private set; } = null!;
    public Rank Rank { get; private set; } = null!;
    public ChaseCamera Cam { get; private set; } = null!;
    public Camera Minimap { get; private set; } = null!;
    public Laps Laps { get; private set; } = null!;

    public float RoadWidth => Map.Track.RoadWidth;

    /// <summary>A car below this height has left the road.</summary>
    public float FallOffHeight => MapWorld.FallOffHeight(Track);

    /// <summary>Starts a level on <paramref name="map"/>: the road, then the place around it.</summary>
    public static LevelKit Begin(GameHost host, MapDefinition map, int numLevel, bool visuals)
    {
        var kit = new LevelKit(host, map, numLevel, visuals);
        // Composed on a worker while the road and the place are built (after a menu it already is: the splash
        // composes all the music).
        kit._music = LevelShell.PrepareMusic(host, map.Number);
        kit.Track = MapWorld.BuildTrack(host, map, RacersStartDistance, StartCount);
        return kit;
    }

    /// <summary>The place round the road, in two steps: the ground, road and light, then the scenery.</summary>
    public IEnumerable<SceneStep> BuildPlace()
    {
        MapWorld.BuildGround(Host, Map, Track, Visuals);
        yield return SceneStep.Done;
        if (Visuals) MapWorld.Decorate(Host, Map, Track);
        yield return SceneStep.Done;
    }

    /// <summary>How many steps <see cref="BuildPlace"/> yields.</summary>
    public const int PlaceSteps = 2;

    /// <summary>The HUD, results and ranking; <paramref name="rows"/> standings rows, one per ranked car.</summary>
    public void BuildRaceUi(int rows, int[] racerReward, int[] policeReward)
    {
        Hud = ChaseHud.Build(Host, rows);
        Results = BuildResults(racerReward, policeReward);
        Rank = BuildRank();
        Hud.DoubleRewardButton.OnClick += Rank.ShowRewardedAds;
        var controls = Hud.Canvas.AddComponent<Shell.HideOnLevelEnd>();
        controls.results = Results;
        controls.hidden = [Hud.FlashButton.Owner];
    }

    private GameOver BuildResults(int[] racerReward, int[] policeReward)
    {
        var results = Host.CreateObject("GameOver").AddComponent<GameOver>();
        results.numLevel = NumLevel;
        results.winGUI = Hud.WinGui;
        results.loseGUI = Hud.LoseGui;
        results.playerRankGameOver = Hud.RankOnWin;
        results.playerRewardedText = Hud.RewardText;
        results.rewardedButton = Hud.RewardButton;
        results.racerReward = racerReward;
        results.policeReward = policeReward;
        results.rateUs = Shell.RateDialog.Build(Host, Hud.Canvas);
        return results;
    }

    private Rank BuildRank()
    {
        var rank = Host.CreateObject("Rank").AddComponent<Rank>();
        rank.rankText = Hud.Rows;
        rank.playerRank = Hud.PlayerRank;
        rank.rivalColorText = Rgba.White;
        rank.playerColorText = new Rgba(1f, 0.85f, 0.2f);
        rank.gameOver = Results;
        rank.wrongwayText = Hud.WrongWay;
        return rank;
    }

    /// <summary>The race camera that follows the player's car, and the minimap camera over the whole road.</summary>
    public void BuildCameras()
    {
        var camObj = Host.CreateObject("MainCamera");
        var main = camObj.AddComponent<Camera>();
        main.IsMain = true;
        main.CullingMask = Layers.All & ~Layers.Mask(MapWorld.MinimapLayer);
        main.FarClip = 1500f;
        main.ClearColor = Map.Theme.SkyHorizon;
        camObj.AddComponent<AudioListener>();
        SpeedBlur.AddTo(camObj);
        Cam = camObj.AddComponent<ChaseCamera>();
        var registry = VehicleRegistry.Of(Host);
        registry.ActiveCamera = Cam;
        registry.FixedCameraPoint = Host.CreateObject("FixedCameraPoint");
        Cam.FixedPoint = registry.FixedCameraPoint;
        Minimap = BuildMinimap();
        ShellParts = LevelShell.Add(Host, camObj.GetComponent<AudioListener>(), _music);
        Hud.AddLeaveButtons(ShellParts, NumLevel, Results.rateUs);
    }

    /// <summary>The loading overlay, button actions, music and pause menu; built with the cameras, after the race interface.</summary>
    public LevelShell.Parts ShellParts { get; private set; } = null!;

    private Camera BuildMinimap()
    {
        var viewport = new ViewRect(0.80f, 0.52f, 0.18f, 0.46f);
        const float fieldOfView = 45f;
        float aspect = viewport.Width * 16f / (viewport.Height * 9f);
        var (centre, half) = MapWorld.Extent(Track);
        // High enough that the whole road fits, with a margin, in the minimap's view.
        float height = 1.12f * MathF.Max(half.Y, half.X / aspect) / MathF.Tan(fieldOfView / 2f * MathX.Deg2Rad);
        float top = LinePoints.Bounds(Track.CentreLine).Max.Y;
        var mapObj = Host.CreateObject("MinimapCamera");
        mapObj.Position = centre + new Vector3(0, top + height, 0);
        mapObj.Rotation = MathX.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);
        var minimap = mapObj.AddComponent<Camera>();
        minimap.CullingMask = Layers.Mask(MapWorld.MinimapLayer);
        minimap.Viewport = viewport;
        minimap.FieldOfView = fieldOfView;
        minimap.FarClip = top + height + 200f;
        minimap.Depth = 1f;
        minimap.ClearColor = Map.Theme.MinimapGround;
        minimap.DrawsInterface = false;
        mapObj.AddComponent<ChaseMinimapView>();
        return minimap;
    }

    /// <summary>The checkpoints, evenly round the lap from <paramref name="lineDistance"/>, which is checkpoint 0.</summary>
    public Laps BuildLaps(float lineDistance, int maxLaps)
    {
        Laps = Host.CreateObject("Laps").AddComponent<Laps>();
        Laps.maxLaps = maxLaps;
        Laps.lapsText = Hud.LapsText;
        Hud.LapsText.Text = " 1" + "  / " + maxLaps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float spacing = Track.Length / ChaseCars.LapCheckpoints;
        Laps.checkPoints = Enumerable.Range(0, ChaseCars.LapCheckpoints)
            .Select(k => Checkpoint(lineDistance + k * spacing, k))
            .ToArray();
        return Laps;
    }

    private SceneObject Checkpoint(float distance, int k)
    {
        var gate = OnRoute($"Checkpoint {k}", distance, lift: 2f);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(RoadWidth + 6f, 6f, 3f);
        gate.AddComponent<CheckpointCollider>().laps = Laps;
        return gate;
    }

    /// <summary>The painted line across the road at <paramref name="distance"/>: chequered for a lap race's finish.</summary>
    public SceneObject BuildStartLine(float distance, bool chequered)
    {
        var line = OnRoute("StartLine", distance, lift: -0.47f); // route points ride 0.5 m above the road
        if (!Visuals) return line;
        if (chequered)
        {
            const int squares = 8;
            float size = RoadWidth / squares;
            for (int row = 0; row < 2; row++)
                for (int i = 0; i < squares; i++)
                {
                    var square = line.CreateChild($"Square {row}.{i}", new Vector3(-RoadWidth / 2f + (i + 0.5f) * size, 0f, (row - 0.5f) * size));
                    CarModel.AddRenderer(square, CarMeshes.Box("finish square", new Vector3(size, 0.04f, size)),
                        ContentMaterials.Paint(((row + i) & 1) == 0 ? Rgba.White : new Rgba(0.08f, 0.08f, 0.08f)));
                }
        }
        else
        {
            CarModel.AddRenderer(line, CarMeshes.Box("start line", new Vector3(RoadWidth, 0.04f, 1.5f)), ContentMaterials.Paint(Rgba.White));
        }
        return line;
    }

    /// <summary>A scrolling advertising hoarding beyond the barrier at <paramref name="distance"/>, turned to the oncoming cars.</summary>
    public void BuildHoarding(float distance)
    {
        if (!Visuals) return;
        var point = Track.Route.GetRoutePoint(distance);
        var along = Vector3.Normalize(point.Direction with { Y = 0f });
        var right = Vector3.Cross(along, Vector3.UnitY);
        var foot = point.Position + right * (RoadWidth / 2f + 7f) - new Vector3(0, 0.5f, 0);
        Hoarding.Build(Host, foot, Vector3.Normalize(-right - along * 0.6f));
    }

    /// <summary>The track's start points, spread round the lap; the first is where the chase racers line up.</summary>
    public SpawnPoint[] BuildStarts() =>
        Track.Starts.Select((s, i) => Place(i == 0 ? "Racers Start" : $"Start {i}", s.Position, s.Rotation, s.Waypoint)).ToArray();

    public SpawnPoint Place(string name, Vector3 position, Quaternion rotation, SceneObject wayPoint)
    {
        var spawn = Host.CreateObject(name);
        spawn.Position = position;
        spawn.Rotation = rotation;
        return new SpawnPoint { spawn = spawn, wayPoint = wayPoint };
    }

    /// <summary>
    /// The grid of a lap race behind <paramref name="lineDistance"/>: two staggered columns, the front place
    /// 8 m short of the line and each next one 7 m further back.
    /// </summary>
    public List<SceneObject> BuildGrid(float lineDistance, int places)
    {
        var grid = new List<SceneObject>(places);
        for (int i = 0; i < places; i++)
        {
            float distance = lineDistance - 8f - 7f * i;
            var place = OnRoute($"Grid {i + 1}", distance, lift: 0.4f); // car origins ride 0.9 m above the road
            place.Position += Vector3.Transform(MathX.Right, place.Rotation) * (i % 2 == 0 ? -3.2f : 3.2f);
            grid.Add(place);
        }
        return grid;
    }

    /// <summary>An object standing on the route at <paramref name="distance"/>, facing along it.</summary>
    public SceneObject OnRoute(string name, float distance, float lift)
    {
        var point = Track.Route.GetRoutePoint(distance);
        var obj = Host.CreateObject(name);
        obj.Position = point.Position + new Vector3(0, lift, 0);
        obj.Rotation = MathX.LookRotation(point.Direction with { Y = 0f });
        return obj;
    }

    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(MathX.Forward, rotation);
}
