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

    public enum Role { PlayerRacer, PlayerPolice, AIRacer, AIPolice }

    public static ObjectTemplate Car(string name, Role role, int carNum, Rgba paint, AIWaypointList route, float health, bool autopilot, bool visuals) =>
        new(name, root => BuildCar(root, role, carNum, paint, route, health, autopilot, visuals));

    private static void BuildCar(SceneObject root, Role role, int carNum, Rgba paint, AIWaypointList route, float health, bool autopilot, bool visuals)
    {
        bool player = role is Role.PlayerRacer or Role.PlayerPolice;
        bool police = role is Role.PlayerPolice or Role.AIPolice;
        root.Layer = Layers.Cars;
        var shell = root.CreateChild("Collider");
        shell.Layer = Layers.Cars;
        shell.Tag = "Racer"; // checkpoints count colliders with this tag
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(CarMeshes.Width, 1.1f, CarMeshes.Length);
        box.Center = new Vector3(0, 0.85f, 0);
        root.AddComponent<RigidBody>().Mass = 1200f;

        var vc = root.AddComponent<VehicleController>();
        for (int i = 0; i < 4; i++) vc.AddWheel(CarMeshes.WheelPositions[i], CarMeshes.WheelRadius, steers: i < 2, driven: i >= 2);
        // AI cars and the player's racer drive themselves until the race is handed to the player.
        vc.UseAIInput = role != Role.PlayerPolice || autopilot;
        root.AddComponent<VehicleAI>().Waypoints = route;

        var tracker = root.AddComponent<WaypointProgressTracker>();
        tracker.isPlayer = player;
        var visual = visuals ? CarModel.Build(root, paint, policeBar: police) : root.CreateChild("Visual");
        if (role != Role.AIPolice) AddHealth(root, visual, player, health);
        root.AddComponent<CarColor>().carNum = carNum;
        var laps = root.AddComponent<RacerLaps>();
        laps.isPlayer = player;
        laps.cpPassed = new bool[LapCheckpoints];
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
            CarModel.AddRenderer(smoke, CarMeshes.Box("smoke", new Vector3(1.2f, 1.2f, 1.2f)), ContentMaterials.Paint(new Rgba(0.15f, 0.15f, 0.15f)));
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
        CarModel.AddRenderer(dot, CarMeshes.Box(name, new Vector3(9f, 1f, 9f)), ContentMaterials.Glow(name, colour, on: true));
    });
}
