using System.Numerics;
using Game;
using Host;

namespace App.Content;

/// <summary>A lit banner strip along a wall whose chevrons scroll sideways; every strip built on one material scrolls together.</summary>
public static class WallBanner
{
    /// <summary>The banner material and the object that scrolls it, made once per room.</summary>
    public static Material ScrollingMaterial(GameHost host, string name)
    {
        var banner = new Material(name, Shaders.Unlit) { MainTexture = EffectTextures.HoardingBanner };
        host.CreateObject(name + " scroll").AddComponent<WallUpdate>().wall = banner;
        return banner;
    }

    /// <summary>A strip on <paramref name="wall"/>'s face that looks along its +Z axis, centred at <paramref name="localCentre"/>.</summary>
    public static SceneObject Build(SceneObject wall, Material banner, Vector3 localCentre, float width, float height)
    {
        var strip = wall.CreateChild("Banner", localCentre);
        var b = new MeshBuilder();
        float w = width / 2f, h = height / 2f;
        float repeats = MathF.Max(1f, MathF.Round(width / (height * 4f)));
        b.AddQuad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), Rgba.White, new Vector2(repeats, 1f));
        CarModel.AddRenderer(strip, b.ToMesh("wall banner"), banner);
        return strip;
    }
}
