using System.Numerics;
using Game;
using Host;

namespace App.Content;

/// <summary>A roadside advertising hoarding on two posts whose banner scrolls sideways.</summary>
public static class Hoarding
{
    public const float Width = 9f, Height = 2.6f, Clearance = 1.4f;

    /// <summary>A hoarding facing along <paramref name="facing"/> (towards the road), its middle at the foot <paramref name="position"/>.</summary>
    public static SceneObject Build(GameHost host, Vector3 position, Vector3 facing)
    {
        var root = host.CreateObject("Hoarding");
        root.Position = position;
        root.Rotation = MathX.LookRotation(new Vector3(facing.X, 0, facing.Z));
        var banner = new Material("hoarding banner", Shaders.Unlit) { MainTexture = EffectTextures.HoardingBanner };
        CarModel.AddRenderer(root.CreateChild("Banner"), BannerMesh(), banner);
        CarModel.AddRenderer(root.CreateChild("Frame"), FrameMesh(), ContentMaterials.Of(host).Trim);
        var scroll = root.AddComponent<WallUpdate>();
        scroll.wall = banner;
        return root;
    }

    // The banner's face looks along the hoarding's forward axis (-Z); three repeats of the picture across it.
    private static Mesh BannerMesh()
    {
        var b = new MeshBuilder();
        float half = Width / 2f, low = Clearance, high = Clearance + Height;
        b.AddQuad(new Vector3(half, low, -0.06f), new Vector3(-half, low, -0.06f), new Vector3(-half, high, -0.06f), new Vector3(half, high, -0.06f), Rgba.White, new Vector2(3f, 1f));
        return b.ToMesh("hoarding banner");
    }

    private static Mesh FrameMesh()
    {
        var b = new MeshBuilder();
        var grey = new Rgba(0.55f, 0.57f, 0.6f);
        float half = Width / 2f;
        b.AddBox(new Vector3(0, Clearance + Height / 2f, 0.05f), new Vector3(Width + 0.3f, Height + 0.3f, 0.2f), grey);
        foreach (float x in new[] { -half + 1f, half - 1f })
            b.AddBox(new Vector3(x, Clearance / 2f, 0.05f), new Vector3(0.25f, Clearance, 0.25f), grey);
        return b.ToMesh("hoarding frame");
    }
}
