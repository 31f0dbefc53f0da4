using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// The garage camera: circles the shown car slowly on its own; one finger (the mouse) swings it round and
/// up or down, two fingers or the mouse wheel change its distance, and the slow turn resumes a few seconds
/// after the last touch. Angles are kept as the player sees them: <see cref="x"/> grows clockwise seen from
/// above and <see cref="y"/> is the height of the camera over the target in degrees; they are turned into
/// the host's frame, where forward is -Z and yaw turns anticlockwise, only when the camera is placed.
/// </summary>
public sealed class MouseOrbitImproved : Component
{
    public SceneObject? target;
    public float distance = 1.5f;
    public float cameraSpeed = 0.5f;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;

    /// <summary>The range the pinch and the wheel keep <see cref="distance"/> in.</summary>
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;

    /// <summary>Distance change per notch of the mouse wheel, in scene units.</summary>
    public float wheelStep = 0.5f;

    public float x;
    public float y;
    public bool isManualRotate;
    public float startTime;
    public float endTime;
    public float delay = 5f;
    public float lastDist;
    public float curDist;

    private const float DegreesPerPixel = 0.02f;
    private Camera? _camera;

    protected override void OnStart()
    {
        var angles = Owner.EulerAngles;
        x = -Signed(angles.Y);
        y = -Signed(angles.X);
        if (GetComponent<RigidBody>() is { } body) body.FreezeRotation = true;
        _camera = GetComponent<Camera>();
    }

    protected override void OnFrame()
    {
        if (!target.IsLive() || !_camera.IsLive()) return;
        float dt = Time.DeltaTime;
        AutoTurn(dt);
        OneFinger();
        TwoFingers();
        Wheel();
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Place();
    }

    /// <summary>Pauses the slow turn for <see cref="delay"/> seconds.</summary>
    public void ManualRotate()
    {
        isManualRotate = true;
        startTime = (float)Time.SinceSceneLoad;
        endTime = startTime + delay;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private void AutoTurn(float dt)
    {
        if (isManualRotate)
        {
            startTime += dt;
            if (startTime > endTime) isManualRotate = false;
            return;
        }
        x += xSpeed * cameraSpeed * dt;
    }

    private void OneFinger()
    {
        var input = Host.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        x += touch.Delta.X * xSpeed * DegreesPerPixel;
        // Screen y grows downwards: a finger moving up lowers the camera, as it does on a phone.
        y += touch.Delta.Y * ySpeed * DegreesPerPixel;
        ManualRotate();
    }

    private void TwoFingers()
    {
        var input = Host.Input;
        if (input.TouchCount < 2) return;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved) return;
        curDist = Vector2.Distance(a.Position, b.Position);
        float d = (a.Delta - b.Delta).Length() * pinchSpeed;
        // Fingers moving apart take the camera away from the car.
        ChangeDistance(curDist > lastDist ? d / 10f : -d / 10f);
        lastDist = curDist;
        ManualRotate();
    }

    private void Wheel()
    {
        float notches = Host.Input.ScrollWheel;
        if (notches == 0f) return;
        ChangeDistance(-notches * wheelStep);
        ManualRotate();
    }

    private void ChangeDistance(float change)
    {
        if (change == 0f) return;
        distance = Math.Clamp(distance + change, Math.Min(minDistance, maxDistance), Math.Max(minDistance, maxDistance));
    }

    private void Place()
    {
        var rotation = MathX.FromEuler(new Vector3(-y, -x, 0f));
        Owner.Rotation = rotation;
        // Behind the camera is +Z in the host's frame, so the car stands ahead of it, in the middle of the view.
        Owner.Position = target!.Position + Vector3.Transform(new Vector3(0f, 0f, distance), rotation);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
