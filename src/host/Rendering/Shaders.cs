namespace Host;

/// <summary>Names of the shaders the renderer ships; a material picks one by name.</summary>
public static class Shaders
{
    /// <summary>Directional light, ambient, fog, vertex colours, "_MainTex", "_MaskColor" and "_EMISSION".</summary>
    public const string Lit = "lit";

    /// <summary>Colour and texture only, no light (sky, glow, markers).</summary>
    public const string Unlit = "unlit";

    /// <summary>Full-screen radial blur, strength from "_BlurValue".</summary>
    public const string Blur = "blur";
}
