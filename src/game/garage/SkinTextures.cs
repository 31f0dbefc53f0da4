using System.Runtime.CompilerServices;
using Host;

namespace Game;

/// <summary>
/// Skin pictures by resource path, loaded once per host: paging through the garage or spawning a grid of
/// rivals does not read and decode the same file again. A path that failed is logged once and stays empty.
/// </summary>
public static class SkinTextures
{
    private static readonly ConditionalWeakTable<GameHost, Dictionary<string, Texture?>> PerHost = new();

    public static Texture? Get(GameHost host, string path)
    {
        var cache = PerHost.GetValue(host, static _ => new Dictionary<string, Texture?>(StringComparer.Ordinal));
        if (!cache.TryGetValue(path, out var texture))
        {
            texture = Texture.Load(host, path);
            cache[path] = texture;
        }
        return texture;
    }
}
