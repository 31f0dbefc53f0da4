using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes;

/// <summary>Car and marker templates of the chase level, with the race components each kind of car carries.</summary>
public static class ChaseCars
{
    /// <summary>The layer of the map markers: only the minimap camera sees it.</summary>
    public const int MarkerLayer = 10;
    public const int LapCheckpoints = 4;

    private static readonly CarRigSettings Rig = new();

    public enum Role { PlayerRacer, PlayerPolice, AIRacer, AIPolice }

    /// <summary>An AI car: a rival racer or the police, with a random look from <paramref name="paints"/> and, for racers, the skins.</summary>
    public static ObjectTemplate Car(string name, Role role, Rgba[] paints, AIWaypointList route, float health, bool visuals) =>
        new(name, root =>
        {
            var visual = BuildCar(root, role, CarMeshes.Default, Rig, route, health, autopilot: false, visuals);
            CarPaint.ForRival(root, visual, paints, role == Role.AIPolice ? [] : GarageCars.Skins);
        });

    /// <summary>
    /// A rival of a lap race built like garage car <paramref name="car"/>, in plain paint only: the race shares
    /// its paints out so that no two cars of the grid wear the same.
    /// </summary>
    public static ObjectTemplate RivalCar(GarageCar car, Rgba[] paints, AIWaypointList route, float health, bool visuals) =>
        new("Rival " + car.Name, root =>
        {
            var visual = BuildCar(root, Role.AIRacer, car.Shape, car.FittedRig, route, health, autopilot: false, visuals);
            CarPaint.ForRival(root, visual, paints, []);
            OvertakeOthers(root);
        });

    /// <summary>
    /// In a lap race the field runs nose to tail for laps on end: its drivers look out for the cars ahead too,
    /// so that a faster car pulls out and passes instead of pushing the slower one round the lap.
    /// </summary>
    private static void OvertakeOthers(SceneObject root) =>
        root.GetComponent<VehicleAI>()!.ObstacleLayerMask = Layers.Mask(Layers.Cars, Layers.Obstacles);

    /// <summary>The player's car <paramref name="car"/> of the garage, wearing the look saved for it.</summary>
    public static ObjectTemplate PlayerCar(GarageCar car, AIWaypointList route, float health, bool autopilot, bool visuals, bool lapRace = false) =>
        new("Player " + car.Name, root =>
        {
            var role = car.IsPolice ? Role.PlayerPolice : Role.PlayerRacer;
            var visual = BuildCar(root, role, car.Shape, car.FittedRig, route, health, autopilot, visuals);
            CarPaint.ForPlayer(root, visual, car, garage: false);
            if (lapRace) OvertakeOthers(root);
        });

    private static SceneObject BuildCar(SceneObject root, Role role, CarShape shape, CarRigSettings rig, AIWaypointList route, float health, bool autopilot, bool visuals)
    {
        bool player = role is Role.PlayerRacer or Role.PlayerPolice;
        bool police = role is Role.PlayerPolice or Role.AIPolice;
        var vc = CarRig.AddDrivingParts(root, rig, route);
        // AI cars and the player's racer drive themselves until the race is handed to the player.
        vc.UseAIInput = role != Role.PlayerPolice || autopilot;
        // Racers side by side at the start would steer away from each other off the road; they only avoid obstacles.
        var ai = root.GetComponent<VehicleAI>()!;
        if (!police) ai.ObstacleLayerMask = Layers.Mask(Layers.Obstacles);
        if (role == Role.PlayerPolice) ai.CornerAcceleration = 9f; // the player's police car takes bends faster than any AI car

        var tracker = root.AddComponent<WaypointProgressTracker>();
        tracker.isPlayer = player;
        var visual = visuals ? CarModel.Build(root, shape, Rgba.White, policeBar: police) : root.CreateChild("Visual");
        visual.LocalPosition = new Vector3(0, shape.RigDrop, 0); // the model stands on its wheels; the rig's origin is the centre of mass
        if (role == Role.AIRacer) HealthBar.Add(root);
        if (role != Role.AIPolice) AddHealth(root, visual, player, health);
        if (role != Role.AIPolice)
        {
            // The police does not race: finishing the laps would stop it.
            var laps = root.AddComponent<RacerLaps>();
            laps.isPlayer = player;
            laps.cpPassed = new bool[LapCheckpoints];
        }
        if (police)
        {
            root.AddComponent<PoliceManager>().isPlayer = player;
            root.AddComponent<CrashHit>();
        }
        if (player && autopilot) root.AddComponent<PlayerAutopilot>();
        return visual;
    }

    private static void AddHealth(SceneObject root, SceneObject visual, bool player, float health)
    {
        var hp = root.AddComponent<RacerManager>();
        hp.isPlayer = player;
        hp.health = health;
        hp.mesh = visual.FindChild("Body")?.GetComponent<MeshRenderer>();
        var smoke = root.CreateChild("Smoke", new Vector3(0, 1.4f, -1.6f));
        if (visual.FindChild("Body") != null)
            CarModel.AddRenderer(smoke, CarMeshes.Box("smoke", new Vector3(1.2f, 1.2f, 1.2f)), ContentMaterials.Paint(new Rgba(0.32f, 0.32f, 0.34f)));
        smoke.SetActive(false);
        hp.smoke = smoke;
    }

    public static ObjectTemplate Marker(string name, Rgba colour, bool visuals) => new(name, root =>
    {
        root.Layer = MarkerLayer;
        root.AddComponent<RacerMarker>();
        if (!visuals) return;
        var dot = root.CreateChild("Dot");
        dot.Layer = MarkerLayer;
        CarModel.AddRenderer(dot, CarMeshes.Box(name, new Vector3(18f, 1f, 18f)), ContentMaterials.Glow(name, colour, on: true));
    });
}
