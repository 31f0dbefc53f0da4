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
            // The object's pose straight, without building its world matrix: many objects ask every frame.
            var scale = Vector3.Abs(Owner.LossyScale);
            var center = Owner.TransformPoint((mesh.BoundsMin + mesh.BoundsMax) / 2f);
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            return Camera.AnySees(Host, Owner.Layer, center, radius);
        }
    }
}
