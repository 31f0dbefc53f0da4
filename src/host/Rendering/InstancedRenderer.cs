using System.Numerics;

namespace Host;

/// <summary>
/// Draws one mesh many times in a single call (scenery props); each instance is a matrix in the object's
/// local space. Instances are culled as a whole with the object's layer.
/// </summary>
public sealed class InstancedRenderer : Component
{
    private readonly List<Matrix4x4> _instances = new();

    public Mesh? Mesh { get; set; }
    public Material? SharedMaterial { get; set; }
    public IReadOnlyList<Matrix4x4> Instances => _instances;

    /// <summary>Bumped when the instance list changes.</summary>
    public int Version { get; private set; }

    public void Add(Matrix4x4 localTransform)
    {
        _instances.Add(localTransform);
        Version++;
    }

    public void Add(Vector3 position, float yawDegrees, float scale = 1f) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(position));

    public void Clear()
    {
        _instances.Clear();
        Version++;
    }
}
