using System.Numerics;

namespace Host;

/// <summary>
/// Draws a mesh with its object's world transform. <see cref="Materials"/> hold shared materials (one
/// change shows on every renderer holding it); <see cref="Material"/> makes this renderer's own copy of the
/// first one on first use. <see cref="IsVisible"/> says whether some camera's view holds it.
/// </summary>
public sealed class MeshRenderer : Component
{
    private List<Material> _materials = new();
    private bool _ownsFirst;

    public Mesh? Mesh { get; set; }

    /// <summary>The material list; setting it replaces the list (copies the given list).</summary>
    public List<Material> Materials
    {
        get => _materials;
        set
        {
            _materials = new List<Material>(value);
            _ownsFirst = false;
        }
    }

    /// <summary>The first material, shared with whoever else holds it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            _ownsFirst = false;
            if (value == null)
            {
                if (_materials.Count > 0) _materials.RemoveAt(0);
                return;
            }
            if (_materials.Count == 0) _materials.Add(value);
            else _materials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first request; later requests return the
    /// same copy. Setting it puts the given material in place and treats it as this renderer's own.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_materials.Count == 0) return null;
            if (!_ownsFirst)
            {
                _materials[0] = _materials[0].Clone(_materials[0].Name + " (instance)");
                _ownsFirst = true;
            }
            return _materials[0];
        }
        set
        {
            SharedMaterial = value;
            _ownsFirst = false;
        }
    }

    /// <summary>
    /// Inside the view of an enabled camera whose culling mask holds this object's layer, judged from the
    /// mesh's bounding sphere and the cameras' frusta as they stand this frame. A headless host answers the
    /// same as a window, whether or not a picture is drawn.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (Mesh is not { VertexCount: > 0 } mesh || !IsActiveAndEnabled || _materials.Count == 0) return false;
            var world = Owner.WorldMatrix;
            var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2f, world);
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2f * MaxScale(world);
            return Camera.AnySees(Host, Owner.Layer, center, radius);
        }
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
