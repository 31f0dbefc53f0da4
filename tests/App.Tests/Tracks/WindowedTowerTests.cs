using System.Numerics;
using App.Content;
using Host;

namespace App.Tests.Tracks;

/// <summary>Tower walls whose window panes come from a texture rather than geometry, and the material that lights them.</summary>
public class WindowedTowerTests
{
    // What the graphics card reads at (u, v), unsmoothed: the first row of the pixel data lies at v = 0 there,
    // while GetPixels counts its rows from the other end.
    private static bool PaneAt(Texture panes, Rgba[] pixels, Vector2 uv)
    {
        int x = Math.Clamp((int)MathF.Floor(uv.X * panes.Width), 0, panes.Width - 1);
        int dataRow = Math.Clamp((int)MathF.Floor(uv.Y * panes.Height), 0, panes.Height - 1);
        return pixels[(panes.Height - 1 - dataRow) * panes.Width + x].R > 0.5f;
    }

    // The texture coordinates the rasteriser would give the point p, from the mesh triangle it lies on (facing out along normal).
    private static Vector2? UvAt(Mesh mesh, Vector3 p, Vector3 normal)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(Vector3.Normalize(n), normal) < 0.999f || MathF.Abs(Vector3.Dot(p - a, normal)) > 1e-4f) continue;
            float area = Vector3.Dot(n, normal);
            float wa = Vector3.Dot(Vector3.Cross(b - p, c - p), normal) / area;
            float wb = Vector3.Dot(Vector3.Cross(c - p, a - p), normal) / area;
            float wc = 1f - wa - wb;
            if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
            var uv = mesh.Uvs;
            return uv[idx[t]] * wa + uv[idx[t + 1]] * wb + uv[idx[t + 2]] * wc;
        }
        return null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachWallShowsItsPanesWhereTheLayoutPutsThem(int face)
    {
        var mesh = PlaceProps.WindowedTower(new Rgba(0.3f, 0.3f, 0.36f), new Rgba(0.2f, 0.2f, 0.2f));
        var panes = PlaceProps.WindowPanes;
        var pixels = panes.GetPixels();
        var turn = Matrix4x4.CreateRotationY(face * MathF.PI / 2f);
        var normal = Vector3.TransformNormal(Vector3.UnitZ, turn);
        int paneSamples = 0, wrong = 0;
        // Off the pixel edges, so a sample never sits on a pane's outline.
        for (float x = -3.97f; x < 4f; x += 0.05f)
            for (float y = 0.003f; y < 1f; y += 0.005f)
            {
                var uv = UvAt(mesh, Vector3.Transform(new Vector3(x, y, 4f), turn), normal);
                Assert.True(uv.HasValue, $"wall {face} has no surface at ({x}, {y})");
                bool expected = PlaceProps.IsPane(face, x, y);
                if (PaneAt(panes, pixels, uv!.Value) != expected) wrong++;
                if (expected) paneSamples++;
            }
        Assert.Equal(0, wrong);
        Assert.True(paneSamples > 0);
    }

    [Fact]
    public void TheRoofIsBareWall()
    {
        var mesh = PlaceProps.WindowedTower(new Rgba(0.3f, 0.3f, 0.36f), new Rgba(0.2f, 0.2f, 0.2f));
        var panes = PlaceProps.WindowPanes;
        var pixels = panes.GetPixels();
        int checkedVertices = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var at = mesh.Vertices[i];
            bool blockWall = MathF.Abs(mesh.Normals[i].Y) < 0.5f && MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) < 4.001f;
            if (blockWall) continue;
            Assert.False(PaneAt(panes, pixels, mesh.Uvs[i]), $"vertex {i} at {mesh.Vertices[i]} reads a pane");
            checkedVertices++;
        }
        Assert.True(checkedVertices >= 24); // the roof slab's six faces
    }

    [Theory]
    [InlineData(0, -2.75f, 0.12f, false)] // the first room of the lowest row of this wall is dark
    [InlineData(1, -2.75f, 0.12f, true)]
    [InlineData(1, -2.0f, 0.12f, false)]  // between two columns
    [InlineData(1, -2.75f, 0.19f, false)] // between two rows
    [InlineData(1, -2.75f, 0.04f, false)] // below the lowest row
    [InlineData(1, -2.75f, 0.95f, false)] // above the highest
    [InlineData(2, 2.35f, 0.87f, true)]
    [InlineData(2, 3.9f, 0.5f, false)]    // beside the last column
    public void PanesLieInRowsAndColumnsWithSomeRoomsDark(int face, float x, float y, bool pane) =>
        Assert.Equal(pane, PlaceProps.IsPane(face, x, y));

    public static TheoryData<string, Material, Rgba, Rgba> PaneMaterials()
    {
        var lit = MapScenery.Lit("lit", new Rgba(0.95f, 0.8f, 0.45f));
        var off = ContentMaterials.Glow("off", new Rgba(0.95f, 0.8f, 0.45f), on: false);
        var paint = ContentMaterials.Paint(new Rgba(0.25f, 0.32f, 0.4f));
        var p = MapScenery.PaneColour;
        return new()
        {
            { "glowing", lit, new Rgba(p.R * 0.2f, p.G * 0.2f, p.B * 0.2f), new Rgba(0.95f, 0.8f, 0.45f) },
            { "glow switched off", off, new Rgba(p.R * 0.2f, p.G * 0.2f, p.B * 0.2f), Rgba.Black },
            { "painted", paint, new Rgba(p.R * 0.25f, p.G * 0.32f, p.B * 0.4f), Rgba.Black },
        };
    }

    [Theory]
    [MemberData(nameof(PaneMaterials))]
    public void WallMaterialPaintsPanesAsTheirOwnMaterialWould(string label, Material panes, Rgba colour, Rgba glow)
    {
        var walls = MapScenery.WindowedWalls(label, panes);
        Assert.Equal(Shaders.LitWindows, walls.Shader);
        Assert.Same(PlaceProps.WindowPanes, walls.MainTexture);
        AssertClose(colour, walls.GetColor(Material.WindowColorProperty));
        AssertClose(glow, walls.GetColor(Material.WindowGlowProperty));
        Assert.Equal(Rgba.White, walls.Color); // the wall keeps the colours of the block's vertices
        Assert.True(walls.IsOpaque, "the walls would be drawn blended");
    }

    private static void AssertClose(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
    }
}
