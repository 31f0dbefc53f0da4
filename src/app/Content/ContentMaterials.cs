using Host;

namespace App.Content;

/// <summary>The shared materials generated content draws with; one set per host, made on first use.</summary>
public sealed class ContentMaterials
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, ContentMaterials> PerHost = new();

    private ContentMaterials()
    {
        Trim = new Material("car trim") { Color = new Rgba(0.12f, 0.12f, 0.13f) };
        Glass = new Material("car glass") { Color = new Rgba(0.18f, 0.24f, 0.32f) };
        Tyre = new Material("tyre") { Color = new Rgba(0.08f, 0.08f, 0.08f) };
        Rim = new Material("rim") { Color = new Rgba(0.75f, 0.76f, 0.78f) };
        HeadLight = Glow("head light", new Rgba(1f, 0.97f, 0.85f), on: true);
        Road = new Material("road");
        Barrier = new Material("barrier");
        Ground = new Material("ground");
        Props = new Material("props");
        Sky = new Material("sky", Shaders.Unlit);
        BarBlue = Glow("bar blue", new Rgba(0.1f, 0.3f, 1f), on: false);
        BarRed = Glow("bar red", new Rgba(1f, 0.1f, 0.1f), on: false);
    }

    /// <summary>A rear lamp: its emission is switched on and starts black, so setting "_EmissionColor" lights it.</summary>
    public static Material Lamp(string name, Rgba body)
    {
        var m = Glow(name, Rgba.Black, on: true);
        m.Color = body;
        return m;
    }

    public static ContentMaterials Of(GameHost host) => PerHost.GetValue(host, static _ => new ContentMaterials());

    public Material Trim { get; }
    public Material Glass { get; }
    public Material Tyre { get; }
    public Material Rim { get; }
    public Material HeadLight { get; }
    public Material Road { get; }
    public Material Barrier { get; }
    public Material Ground { get; }
    public Material Props { get; }
    public Material Sky { get; }

    /// <summary>The light bar's glass; its "_EMISSION" keyword lights every bar that shares it.</summary>
    public Material BarBlue { get; }
    public Material BarRed { get; }

    private readonly Dictionary<Rgba, Material> _palette = new();

    /// <summary>
    /// One shared paint material per palette colour and host, so every traffic car of one colour and kind
    /// draws in one instanced call.
    /// </summary>
    public static Material PalettePaint(GameHost host, IReadOnlyList<Rgba> palette, int index)
    {
        var colour = palette[Math.Clamp(index, 0, palette.Count - 1)];
        var table = Of(host)._palette;
        if (!table.TryGetValue(colour, out var material)) table[colour] = material = Paint(colour);
        return material;
    }

    /// <summary>A paint material: the colour goes into "_MaskColor", as the garage's paint does it.</summary>
    public static Material Paint(Rgba color)
    {
        var m = new Material("car paint");
        m.SetColor(Material.MaskColorProperty, color);
        return m;
    }

    /// <summary>A material that glows with its emission colour while "_EMISSION" is on.</summary>
    public static Material Glow(string name, Rgba emission, bool on)
    {
        var m = new Material(name) { Color = new Rgba(0.2f, 0.2f, 0.2f) };
        m.SetColor(Material.EmissionColorProperty, emission);
        if (on) m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
