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

    /// <summary>The player's police cars are tuned to outrun every racer grade, so a good driver can make the catches.</summary>
    private static readonly CarRigSettings PolicePlayerRig = new() { TopSpeed = 215f, MaxEngineTorque = 2800f, MaxEngineRpm = 7500f, MinEngineRpm = 1300f };

    /// <summary>How far below the centre of mass the model's ground line sits when the car stands on its wheels.</summary>

    public enum Role { PlayerRacer, PlayerPolice, AIRacer, AIPolice }

    public static ObjectTemplate Car(string name, Role role, int carNum, Rgba paint, AIWaypointList route, float health, bool autopilot, bool visuals) =>
        new(name, root => BuildCar(root, role, carNum, paint, route, health, autopilot, visuals));

    private static void BuildCar(SceneObject root, Role role, int carNum, Rgba paint, AIWaypointList route, float health, bool autopilot, bool visuals)
    {
        bool player = role is Role.PlayerRacer or Role.PlayerPolice;
        bool police = role is Role.PlayerPolice or Role.AIPolice;
        var vc = CarRig.AddDrivingParts(root, role == Role.PlayerPolice ? PolicePlayerRig : Rig, route);
        // AI cars and the player's racer drive themselves until the race is handed to the player.
        vc.UseAIInput = role != Role.PlayerPolice || autopilot;
        // Racers side by side at the start would steer away from each other off the road; they only avoid obstacles.
        var ai = root.GetComponent<VehicleAI>()!;
        if (!police) ai.ObstacleLayerMask = Layers.Mask(Layers.Obstacles);
        if (role == Role.PlayerPolice) ai.CornerAcceleration = 9f; // the player's police car takes bends faster than any AI car

        var tracker = root.AddComponent<WaypointProgressTracker>();
        tracker.isPlayer = player;
        var visual = visuals ? CarModel.Build(root, paint, policeBar: police) : root.CreateChild("Visual");
        visual.LocalPosition = new Vector3(0, CarModel.RigDrop, 0); // the model stands on its wheels; the rig's origin is the centre of mass
        if (role != Role.AIPolice) AddHealth(root, visual, player, health);
        root.AddComponent<CarColor>().carNum = carNum;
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
