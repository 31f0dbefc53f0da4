using System.Collections;
using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// The floating arrow of police-mode levels: it bobs between two points and turns to point at the player's
/// car. In a racer-mode level it removes itself one frame after start.
/// </summary>
public sealed class ArrowRotate : Component
{
    public SceneObject? arrow;
    public SceneObject? start;
    public SceneObject? end;
    /// <summary>Bobbing speed, distance per scaled second.</summary>
    public float speedPos;
    /// <summary>False while heading for <see cref="end"/>, true while heading for <see cref="start"/>.</summary>
    public bool change;
    public SceneObject? player;

    private const float ArrivedSquared = 1e-10f;

    protected override void OnStart() => StartRoutine(FindPlayerIE());

    private IEnumerator FindPlayerIE()
    {
        if (arrow.IsLive() && start.IsLive()) arrow!.Position = start!.Position;
        yield return Wait.EndOfFrame;
        var cars = SpawnManager.gameCars;
        if (SpawnManager.playerPolice && cars.Count > 0) player = cars[0];
        else Destroy(Owner);
    }

    protected override void OnFrame()
    {
        Owner.Rotation = Quaternion.Identity;
        if (!arrow.IsLive() || !start.IsLive() || !end.IsLive()) return;
        var target = change ? start! : end!;
        arrow!.Position = MathX.MoveTowards(arrow.Position, target.Position, speedPos * Time.DeltaTime);
        if (Vector3.DistanceSquared(arrow.Position, target.Position) < ArrivedSquared) change = !change;
        if (player.IsLive()) arrow.LookAt(player!.Position);
        arrow.LocalEulerAngles = new Vector3(-180f, arrow.LocalEulerAngles.Y, 0f);
    }
}
