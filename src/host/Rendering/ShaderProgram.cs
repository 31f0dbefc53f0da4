using System.Numerics;
using Raylib_cs;

namespace Host;

/// <summary>
/// A loaded shader and the material properties it reads. Each property is a uniform of the same name with
/// a default used when a material lacks it; values are resent only when they change, because uniforms
/// stay set between draws.
/// </summary>
public sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _colorLocs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _floatLocs = new(StringComparer.Ordinal);
    // Sized at load: their first entry would otherwise make their tables in the frame that first sends one.
    private readonly Dictionary<int, Vector4> _sentVec4 = new(16);
    private readonly Dictionary<int, float> _sentFloat = new(16);

    public static readonly (string Name, Rgba Default)[] ColorProperties =
    [
        (Material.MaskColorProperty, Rgba.White),
        (Material.EmissionColorProperty, Rgba.Black),
        (Material.WindowColorProperty, Rgba.Black),
        (Material.WindowGlowProperty, Rgba.Black),
    ];

    public static readonly (string Name, float Default)[] FloatProperties = [("_BlurValue", 0f)];
    public static readonly string[] KeywordProperties = [Material.EmissionKeyword];

    private ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        foreach (var (prop, _) in ColorProperties) _colorLocs[prop] = Raylib.GetShaderLocation(shader, prop);
        foreach (var (prop, _) in FloatProperties) _floatLocs[prop] = Raylib.GetShaderLocation(shader, prop);
        foreach (var keyword in KeywordProperties) _floatLocs[keyword] = Raylib.GetShaderLocation(shader, keyword);
        TextureStLoc = Raylib.GetShaderLocation(shader, "_MainTex_ST");
        LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public int TextureStLoc { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int FogColor { get; }
    public int FogDensity { get; }
    public int ViewPos { get; }

    /// <summary>
    /// Compiles and links the sources; null (with a log line) when that fails, since the window library
    /// would otherwise hand back its default shader as if nothing had gone wrong.
    /// </summary>
    public static ShaderProgram? Load(string name, string? vertex, string fragment, Log log, bool instanced = false)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error($"shader \"{name}\" did not compile or link; its materials draw with the plain shader");
            return null;
        }
        if (instanced)
        {
            int loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (loc < 0)
            {
                log.Error($"shader \"{name}\" has no instanceTransform attribute; instanced props are skipped");
                Raylib.UnloadShader(shader);
                return null;
            }
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        }
        return new ShaderProgram(name, shader);
    }

    /// <summary>Sends the material's properties (or their defaults) that differ from what was sent last.</summary>
    public void Apply(Material m)
    {
        foreach (var (prop, fallback) in ColorProperties)
        {
            int loc = _colorLocs[prop];
            if (loc < 0) continue;
            var c = m.Colors.TryGetValue(prop, out var v) ? v : fallback;
            SetVec4(loc, new Vector4(c.R, c.G, c.B, c.A));
        }
        foreach (var (prop, fallback) in FloatProperties)
        {
            int loc = _floatLocs[prop];
            if (loc >= 0) SetFloat(loc, m.Floats.TryGetValue(prop, out var f) ? f : fallback);
        }
        foreach (var keyword in KeywordProperties)
        {
            int loc = _floatLocs[keyword];
            if (loc >= 0) SetFloat(loc, m.IsKeywordEnabled(keyword) ? 1f : 0f);
        }
        if (TextureStLoc >= 0)
        {
            var scale = m.GetTextureScale(Material.MainTexProperty);
            var offset = m.GetTextureOffset(Material.MainTexProperty);
            SetVec4(TextureStLoc, new Vector4(scale, offset.X, offset.Y));
        }
    }

    public void SetVec4(int loc, Vector4 value)
    {
        if (loc < 0 || (_sentVec4.TryGetValue(loc, out var old) && old == value)) return;
        _sentVec4[loc] = value;
        Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void SetVec3(int loc, Vector3 value) => SetVec4Raw(loc, value);

    private void SetVec4Raw(int loc, Vector3 value)
    {
        if (loc < 0) return;
        var key = new Vector4(value, float.NaN);
        if (_sentVec4.TryGetValue(loc, out var old) && old.X == key.X && old.Y == key.Y && old.Z == key.Z) return;
        _sentVec4[loc] = key;
        Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void SetFloat(int loc, float value)
    {
        if (loc < 0 || (_sentFloat.TryGetValue(loc, out var old) && old == value)) return;
        _sentFloat[loc] = value;
        Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
