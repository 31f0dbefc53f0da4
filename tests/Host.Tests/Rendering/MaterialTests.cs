/*
 * Sets out who sees a change to a Material. Renderers that hold it through SharedMaterial or a
 * slot of Materials see the change, while reading a renderer's Material property gives that
 * renderer a copy of its own. Most tests start from two renderers built on one material, change
 * one side and read the other. The last test covers the property store underneath, where names and
 * numeric ids reach the same value.
 */
using System.Numerics;

namespace Host.Tests.Rendering;

/// <summary>Shared materials change for everyone; a renderer's own copy changes for it alone.</summary>
public sealed class MaterialTests
{
    private static (GameHost Host, MeshRenderer A, MeshRenderer B, Material Shared) TwoRenderersSharingOneMaterial()
    {
        var host = new GameHost();
        var shared = new Material("paint");
        MeshRenderer Make(string name)
        {
            var r = host.CreateObject(name).AddComponent<MeshRenderer>();
            r.Mesh = new Mesh();
            r.SharedMaterial = shared;
            return r;
        }
        return (host, Make("a"), Make("b"), shared);
    }

    [Fact]
    public void TheOwnCopyIsMadeOnceAndChangesOnlyThatRenderer()
    {
        var (_, a, b, shared) = TwoRenderersSharingOneMaterial();
        shared.SetColor("_MaskColor", Rgba.Blue);
        // Reading Material has a side effect: the copy takes the shared material's place in this
        // renderer, which is why a.SharedMaterial shows red below while b still shows blue.
        var own = a.Material!;
        Assert.Same(own, a.Material); // the second request returns the same copy
        Assert.NotSame(shared, own);
        own.SetColor("_MaskColor", Rgba.Red);
        Assert.Equal(Rgba.Red, a.SharedMaterial!.GetColor("_MaskColor"));
        Assert.Equal(Rgba.Blue, b.SharedMaterial!.GetColor("_MaskColor"));
        Assert.Equal(Rgba.Blue, shared.GetColor("_MaskColor"));
    }

    [Fact]
    public void AKeywordOnTheSharedMaterialShowsOnEveryRendererHoldingIt()
    {
        var (_, a, b, shared) = TwoRenderersSharingOneMaterial();
        // Reading SharedMaterial makes no copy, so the keyword reaches b as well.
        a.SharedMaterial!.EnableKeyword(Material.EmissionKeyword);
        Assert.True(b.SharedMaterial!.IsKeywordEnabled(Material.EmissionKeyword));
        shared.DisableKeyword(Material.EmissionKeyword);
        Assert.False(a.SharedMaterial.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void PutingAMaterialIntoASlotOfTheListKeepsItShared()
    {
        var (_, a, b, _) = TwoRenderersSharingOneMaterial();
        var slot = new Material("skin");
        foreach (var r in new[] { a, b })
        {
            var list = r.Materials;
            // The added entry makes index 1 exist, since the indexer can only replace an entry
            // already there.
            list.Add(new Material("trim"));
            list[1] = slot;
            r.Materials = list;
        }
        slot.SetTexture(Material.MainTexProperty, Texture.FromPixels("t", 1, 1, [1, 2, 3, 4]));
        Assert.Same(a.Materials[1].MainTexture, b.Materials[1].MainTexture);
    }

    [Fact]
    public void PropertiesReadBackByNameOrIdAndClonesAreIndependent()
    {
        var m = new Material();
        int id = Material.PropertyToId("_BlurValue");
        Assert.Equal(id, Material.PropertyToId("_BlurValue"));
        m.SetFloat(id, 0.3f);
        m.SetTextureOffset("_MainTex", new Vector2(-0.5f, 0));
        // Cloned between the two writes, so the copy must keep 0.3 when the source goes to 0.1.
        var copy = m.Clone();
        m.SetFloat("_BlurValue", 0.1f);
        Assert.Equal(0.1f, m.GetFloat(id));
        Assert.Equal(0.3f, copy.GetFloat("_BlurValue"));
        Assert.Equal(new Vector2(-0.5f, 0), copy.MainTextureOffset);
        Assert.Equal(Rgba.White, copy.Color);
        // An id that PropertyToId has not given out is refused; Throws accepts exactly
        // ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => m.SetFloat(int.MaxValue - 7, 1f));
    }
}
