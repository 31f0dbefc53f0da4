using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Moves a traffic car along its lane of a <see cref="RoadPath"/> without physics: a distance along the path
/// read through <see cref="endMode"/>, offset sideways by <see cref="lineDist"/> along the car's right.
/// A reverse lane runs the path backwards with the car turned half a turn, so it lands on the other side
/// of the centre line.
/// </summary>
public sealed class PathFollower : Component
{
    public RoadPath? roadPath;
    public PathEndMode endMode = PathEndMode.Loop;
    public float speed = 5f;
    public float distanceTravelled;
    public float lineDist;

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    private RoadPath? _subscribed;

    /// <summary>Puts a freshly spawned car into its lane at the place along the path nearest to it.</summary>
    public void Init(float line, float speed, PathEndMode instruction, RoadPath creator)
    {
        lineDist = line;
        this.speed = speed;
        endMode = instruction;
        roadPath = creator;
        distanceTravelled = MeasuredDistance();
        distanceTravelled += this.speed * Time.DeltaTime;
        Owner.Rotation = OrientationAt(distanceTravelled);
        Owner.Position += lineDist * Owner.Right;
        Subscribe();
    }

    /// <summary>
    /// The centre-line point beside the car. A reverse lane reads its distance backwards, so it is measured
    /// as length minus the closest distance, as <see cref="Init"/> does: the point is next to the car, not
    /// at its mirror place along the path.
    /// </summary>
    public Vector3 GetPointAtDistance() =>
        roadPath == null ? Owner.Position : roadPath.GetPointAtDistance(MeasuredDistance(), endMode);

    /// <summary>Picks the lane up again from where the car now is (after the path changed, or after a crash).</summary>
    public void OnPathChanged() => distanceTravelled = MeasuredDistance();

    protected override void OnStart() => Subscribe();

    protected override void OnFrame()
    {
        if (!roadPath.IsLive()) return;
        distanceTravelled += speed * Time.DeltaTime;
        var right = Owner.Right; // the lane offset uses the heading from before this frame's turn
        roadPath!.GetPoseAtDistance(distanceTravelled, endMode, out var point, out var rotation);
        Owner.Position = point + lineDist * right;
        Owner.Rotation = endMode == PathEndMode.ReverseLoop ? rotation * HalfTurn : rotation;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null) _subscribed.Changed -= OnPathChanged;
        _subscribed = null;
    }

    private float MeasuredDistance()
    {
        if (roadPath == null) return 0f;
        float closest = roadPath.GetClosestDistance(Owner.Position);
        return endMode == PathEndMode.ReverseLoop ? roadPath.Length - closest : closest;
    }

    private Quaternion OrientationAt(float distance)
    {
        var q = roadPath!.GetRotationAtDistance(distance, endMode);
        return endMode == PathEndMode.ReverseLoop ? q * HalfTurn : q;
    }

    private void Subscribe()
    {
        if (roadPath == null || roadPath == _subscribed) return;
        if (_subscribed != null) _subscribed.Changed -= OnPathChanged;
        roadPath.Changed += OnPathChanged;
        _subscribed = roadPath;
    }
}
