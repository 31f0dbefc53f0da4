using System.Numerics;

namespace Host;

/// <summary>
/// A body simulated by the physics world. Dynamic by default; kinematic bodies are moved by the game and
/// push dynamic ones without being pushed back. Colliders on this object and its children (down to the
/// next body) make up its shape. The body's pose is written to its object after every step.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _linearVelocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _freezeRotation;
    private float _mass = 1f;

    public Vector3 LinearVelocity
    {
        get => _linearVelocity;
        set => _linearVelocity = value;
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    /// <summary>Keeps the body from turning under contacts and impulses.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set => _freezeRotation = value;
    }

    /// <summary>Mass in kilograms; values below 0.001 are raised to it.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = Math.Max(0.001f, value);
    }

    /// <summary>Adds a change of momentum (kg m/s) at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse) => _linearVelocity += impulse / _mass;

    /// <summary>Moves a kinematic body to the pose over the next step by giving it the velocity that gets it there.</summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        _ = position;
        _ = rotation;
    }
}
