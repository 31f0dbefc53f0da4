namespace Host;

/// <summary>Names of the shaders the renderer ships; a material picks one by name.</summary>
public static class Shaders
{
    /// <summary>Directional light, ambient, fog, vertex colours, "_MainTex", "_MaskColor" and "_EMISSION".</summary>
    public const string Lit = "lit";

    /// <summary>Colour and texture only, no light (sky, glow, markers).</summary>
    public const string Unlit = "unlit";

    /// <summary>
    /// Like <see cref="Lit"/> for walls with window panes painted on: the red channel of "_MainTex" marks the
    /// panes, which take "_WindowColor" (lit like the wall) plus "_WindowGlow" (their own light) instead of the wall's colour.
    /// </summary>
    public const string LitWindows = "lit windows";

    /// <summary>Full-screen radial blur, strength from "_BlurValue".</summary>
    public const string Blur = "blur";
}
