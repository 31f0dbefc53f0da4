using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Host;

/// <summary>
/// One body of the physics library and what the adapter keeps about it: the component that owns it (none for
/// the static holder of a collider without a body), the object whose pose it follows, and the pose last
/// exchanged with that object, so that a move made by game code can be told from one made by the solver.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody native, SceneObject owner, RigidBody? component)
    {
        Native = native;
        Owner = owner;
        Component = component;
        LastPosition = owner.Position;
        LastRotation = owner.Rotation;
    }

    public JBody Native { get; }
    public SceneObject Owner { get; }
    public RigidBody? Component { get; }
    public List<Collider> Colliders { get; } = new();
    public bool IsStatic => Component == null;
    public bool IsKinematic => Native.MotionType == MotionType.Kinematic;

    public Vector3 LastPosition { get; set; }
    public Quaternion LastRotation { get; set; }
    public Vector3 PreStepVelocity { get; set; }

    /// <summary>Set while a kinematic body was given a velocity to reach a pose; cleared after the step.</summary>
    public bool DrivenToPose { get; set; }

    /// <summary>Whether the last step moved this kinematic body to a pose, and the velocity that took it there.</summary>
    public bool DrivenLastStep { get; set; }
    public Vector3 DrivenVelocity { get; set; }

    public bool HasKinematicTarget { get; set; }
    public Vector3 KinematicTargetPosition { get; set; }
    public Quaternion KinematicTargetRotation { get; set; }

    public ulong Id => Native.RigidBodyId;

    /// <summary>Wakes a body that was allowed to fall asleep; the game has moved it or pushed it.</summary>
    public void Wake()
    {
        // The library applies a change of activation at the next step, so a body sent to sleep this frame
        // still reads as awake: the wake is asked for whenever the body may sleep at all.
        if (MaySleep && Native.World != null) Native.SetActivationState(true);
    }

    /// <summary>Whether the body is allowed to fall asleep (see <see cref="RigidBody.SleepsWhenResting"/>).</summary>
    public bool MaySleep { get; set; }

    /// <summary>A kept body taken back: what the adapter knew of its last time in the world is dropped.</summary>
    public void Restart()
    {
        RememberPose();
        PreStepVelocity = Vector3.Zero;
        DrivenToPose = false;
        DrivenLastStep = false;
        DrivenVelocity = Vector3.Zero;
        HasKinematicTarget = false;
    }

    public void RememberPose()
    {
        LastPosition = Owner.Position;
        LastRotation = Owner.Rotation;
    }

    public bool OwnerMovedSinceLastStep() => Owner.Position != LastPosition || Owner.Rotation != LastRotation;
}
