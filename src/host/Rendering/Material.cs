using System.Collections.Concurrent;
using System.Numerics;

namespace Host;

/// <summary>
/// A shader and its named properties. Colours, floats, textures and texture offsets are looked up by
/// property name (or by the id <see cref="PropertyToId"/> gives); the renderer sends each one to the
/// shader uniform of the same name. Keywords switch optional shader features such as "_EMISSION".
/// A material is shared by every renderer that holds it; <see cref="Clone"/> makes an independent copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string MaskColorProperty = "_MaskColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";
    public const string WindowColorProperty = "_WindowColor";
    public const string WindowGlowProperty = "_WindowGlow";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();

    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    // Room for a keyword or two from the start: lights switched on mid-race (emission) then make nothing.
    private readonly HashSet<string> _keywords = new(2, StringComparer.Ordinal);

    public Material(string name = "material", string shader = Shaders.Lit)
    {
        Name = name;
        Shader = shader;
        _colors[ColorProperty] = Rgba.White;
    }

    public string Name { get; set; }

    /// <summary>Which of the renderer's shaders draws this material (see <see cref="Shaders"/>).</summary>
    public string Shader { get; set; }

    /// <summary>Bumped on every change, so a renderer can tell when to resend uniforms.</summary>
    public int Version { get; private set; }

    public Rgba Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>
    /// True when nothing this material draws is see-through: its colour and mask colour are fully opaque and so is
    /// its texture, if any. Such draws overwrite what lies behind and need no blending.
    /// </summary>
    public bool IsOpaque =>
        Color.A >= 1f
        && (!_colors.TryGetValue(MaskColorProperty, out var mask) || mask.A >= 1f)
        && (MainTexture is not { } texture || texture.IsOpaque);

    public Texture? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    /// <summary>A stable number for a property name, shared by all materials.</summary>
    public static int PropertyToId(string name) => Ids.GetOrAdd(name, static n =>
    {
        int id = n.GetHashCode(StringComparison.Ordinal) & 0x7fffffff;
        while (!Names.TryAdd(id, n) && Names[id] != n) id = (id + 1) & 0x7fffffff;
        return id;
    });

    private static string NameOf(int id) =>
        Names.TryGetValue(id, out var name) ? name : throw new ArgumentException($"no material property has id {id}");

    public void SetColor(string property, Rgba value) { _colors[property] = value; Version++; }
    public void SetColor(int id, Rgba value) => SetColor(NameOf(id), value);
    public Rgba GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Rgba.Black;
    public Rgba GetColor(int id) => GetColor(NameOf(id));

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    public float GetFloat(int id) => GetFloat(NameOf(id));

    public void SetTexture(string property, Texture? texture) { _textures[property] = texture; Version++; }
    public void SetTexture(int id, Texture? texture) => SetTexture(NameOf(id), texture);
    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public void SetTextureOffset(string property, Vector2 offset) { _offsets[property] = offset; Version++; }
    public void SetTextureOffset(int id, Vector2 offset) => SetTextureOffset(NameOf(id), offset);
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale) { _scales[property] = scale; Version++; }
    public Vector2 GetTextureScale(string property) => _scales.TryGetValue(property, out var s) ? s : Vector2.One;

    public bool HasProperty(string property) =>
        _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property);

    public void EnableKeyword(string keyword) { _keywords.Add(keyword); Version++; }
    public void DisableKeyword(string keyword) { _keywords.Remove(keyword); Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyDictionary<string, Rgba> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>An independent copy with the same shader, properties and keywords.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name + " (copy)", Shader);
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        foreach (var (k, v) in _offsets) copy._offsets[k] = v;
        foreach (var (k, v) in _scales) copy._scales[k] = v;
        copy._keywords.UnionWith(_keywords);
        return copy;
    }

    public override string ToString() => Name;
}
