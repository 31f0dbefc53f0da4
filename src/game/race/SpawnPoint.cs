using Host;

namespace Game;

/// <summary>A place where a car is put, and the route waypoint from which its progress starts counting.</summary>
public sealed class SpawnPoint
{
    public SceneObject spawn = null!;

    /// <summary>A waypoint object of the scene's route; its index among its siblings is the route-point index.</summary>
    public SceneObject wayPoint = null!;
}
