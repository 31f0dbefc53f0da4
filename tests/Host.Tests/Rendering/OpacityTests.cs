/*
 * Follows the opaque-or-not answer through the three places it comes from: a texture's alpha
 * bytes, a material's colours and main texture, and a mesh's vertex colours. One see-through part
 * is enough to make the whole see-through. The answer must also follow the data, so textures and
 * meshes are given new contents and asked again.
 */
using System.Numerics;

namespace Host.Tests.Rendering;

/// <summary>
/// The renderer draws opaque things without blending, so a material, texture or mesh counted opaque by mistake
/// would show black where it should be see-through.
/// </summary>
public sealed class OpacityTests
{
    /// <summary>
    /// Builds one RGBA pixel per alpha given, with red 200 and green and blue 0, so alpha is the
    /// only thing that differs between pixels.
    /// </summary>
    private static byte[] Pixels(params byte[] alphas)
    {
        var rgba = new byte[alphas.Length * 4];
        for (int i = 0; i < alphas.Length; i++)
        {
            rgba[i * 4] = 200;
            rgba[i * 4 + 3] = alphas[i];
        }
        return rgba;
    }

    [Theory]
    [InlineData(new byte[] { 255, 255, 255, 255 }, true)]
    [InlineData(new byte[] { 255, 255, 254, 255 }, false)]
    [InlineData(new byte[] { 0, 255, 255, 255 }, false)]
    public void ATextureIsOpaqueOnlyWhenEveryPixelIs(byte[] alphas, bool opaque)
    {
        Assert.Equal(opaque, Texture.FromPixels("t", 2, 2, Pixels(alphas)).IsOpaque);
    }

    [Fact]
    public void NewPixelsAreLookedAtAgain()
    {
        var texture = Texture.FromPixels("t", 2, 1, Pixels(255, 255));
        Assert.True(texture.IsOpaque);
        // The answer was already read once, so a remembered result must be dropped when SetPixels
        // brings new alphas, in either direction.
        texture.SetPixels(Pixels(255, 128));
        Assert.False(texture.IsOpaque);
        texture.SetPixels(Pixels(255, 255));
        Assert.True(texture.IsOpaque);
    }

    [Fact]
    public void ARenderTargetCountsAsSeeThrough()
    {
        var target = Graphics.Of(new GameHost()).GetTemporary(8, 8);
        Assert.False(target.IsOpaque);
    }

    /// <summary>
    /// Each case holds a function, so its material is built inside the test that uses it. The faded
    /// cases leave everything but one property at its default, which the plain case shows to be
    /// opaque.
    /// </summary>
    public static TheoryData<string, Func<Material>, bool> Materials => new()
    {
        { "plain", () => new Material(), true },
        { "faded colour", () => new Material { Color = new Rgba(1f, 1f, 1f, 0.5f) }, false },
        { "faded mask", () => WithMask(new Rgba(1f, 0f, 0f, 0.9f)), false },
        { "solid mask", () => WithMask(Rgba.Red), true },
        { "opaque texture", () => new Material { MainTexture = Texture.FromPixels("t", 1, 1, Pixels(255)) }, true },
        { "texture with holes", () => new Material { MainTexture = Texture.FromPixels("t", 2, 1, Pixels(255, 0)) }, false },
        { "drawn from a render target", () => new Material { MainTexture = Graphics.Of(new GameHost()).GetTemporary(4, 4) }, false },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void AMaterialIsOpaqueWhenItsColoursAndTextureAre(string what, Func<Material> make, bool opaque)
    {
        // Compared by hand because Assert.True takes a message, which names the failing case.
        Assert.True(make().IsOpaque == opaque, what);
    }

    private static Material WithMask(Rgba mask)
    {
        var m = new Material();
        m.SetColor(Material.MaskColorProperty, mask);
        return m;
    }

    [Fact]
    public void MeshColoursDecideWhetherAMeshIsOpaqueAndAreLookedAtAgainWhenTheyChange()
    {
        var mesh = new Mesh();
        Vector3[] corners = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        mesh.SetData(corners, [0, 1, 2]);
        Assert.True(mesh.HasOpaqueColors); // no colours: white
        // A single corner at alpha 0.25 makes the whole mesh see-through, since the colours are
        // blended across the triangle.
        mesh.SetData(corners, [0, 1, 2], colors: [Rgba.White, Rgba.Red, new Rgba(0f, 0f, 1f, 0.25f)]);
        Assert.False(mesh.HasOpaqueColors);
        mesh.SetData(corners, [0, 1, 2], colors: [Rgba.White, Rgba.Red, Rgba.Blue]);
        Assert.True(mesh.HasOpaqueColors);
    }
}
