/*
 * Draws the canvases Visit gathered for the frame, once per camera and after its meshes, so
 * see-through images blend over them. DrawWorldCanvases sets blending and culling and skips
 * canvases out of view, DrawWorldTree walks each one parent first with a running alpha and order,
 * and DrawWorldImage emits one quad. DrawScene must have loaded the camera's matrices and enabled
 * the depth test.
 */
using System.Numerics;
using Raylib_cs;

namespace Host;

/// <summary>World-space canvases: their images drawn as flat quads in the 3D pass of every camera that sees them.</summary>
public sealed unsafe partial class RaylibRenderer
{
    private readonly List<UiCanvas> _worldCanvases = new();

    // Each image sits this far (canvas-local units) in front of the one drawn before it, so stacked
    // images (a bar's back and its fill) never fight over depth.
    private const float LayerStep = 0.004f;

    private void DrawWorldCanvases(Camera cam, in Frustum frustum)
    {
        if (_worldCanvases.Count == 0) return;
        // Queued quads are drawn with the state in force when they are sent, so the queue is
        // emptied before culling changes, here and below.
        Rlgl.DrawRenderBatchActive();
        SetBlending(true);
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in _worldCanvases)
        {
            // Before-render calls run after the gathering and may have destroyed a canvas.
            if (canvas.IsDestroyed || !cam.SeesLayer(canvas.Owner.Layer)) continue;
            var world = canvas.Owner.WorldMatrix;
            // Half the diagonal: 300 by 400 units at 0.01 give a radius of 2.5, times the largest
            // axis scale.
            float radius = canvas.ReferenceResolution.Length() / 2f * canvas.WorldUnitsPerCanvasUnit * MaxScale(world);
            if (!frustum.Sees(world.Translation, radius)) continue;
            int order = 0;
            DrawWorldTree(canvas.Owner, canvas, world, 1f, ref order);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawWorldTree(SceneObject obj, UiCanvas canvas, in Matrix4x4 world, float parentAlpha, ref int order)
    {
        if (!obj.ActiveSelf) return;
        float alpha = parentAlpha * UiGroup.OwnAlpha(obj);
        if (alpha <= 0.001f) return;
        if (obj.GetComponent<UiRect>() is { Enabled: true } rect && obj.GetComponent<UiImage>() is { Enabled: true } image)
            DrawWorldImage(image, rect, canvas, world, alpha, order++);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawWorldTree(children[i], canvas, world, alpha, ref order);
    }

    private void DrawWorldImage(UiImage image, UiRect rect, UiCanvas canvas, in Matrix4x4 world, float alpha, int order)
    {
        var color = ToColor(image.Color with { A = image.Color.A * alpha });
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (color.A == 0 || fill <= 0f) return;
        var (min, size) = rect.LocalRect;
        var a = rect.ToCanvas(min);
        var b = rect.ToCanvas(min + size);
        // Sorted because a mirrored rect swaps its corners; the fill grows from the smaller x, so
        // -50 to 50 at 0.25 ends at -25.
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        // Radial fills show as horizontal ones here: a bar in the scene is what this is for.
        if (image.FillMethod != FillMethod.None) hi.X = lo.X + (hi.X - lo.X) * fill;
        float z = -order * LayerStep;
        // A local function cannot capture an in parameter, hence the copy.
        var m = world;
        Vector3 Corner(float x, float y) => Vector3.Transform(canvas.CanvasToLocal(new Vector2(x, y)) + new Vector3(0, 0, z), m);
        var p0 = Corner(lo.X, lo.Y);
        var p1 = Corner(hi.X, lo.Y);
        var p2 = Corner(hi.X, hi.Y);
        var p3 = Corner(lo.X, hi.Y);
        Rlgl.SetTexture(image.Sprite != null ? _textures.Get(image.Sprite.Texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        WorldVertex(p0, 0f, 1f);
        // Cutting the texture at the same fraction as the quad keeps a part-filled picture from
        // being squeezed.
        WorldVertex(p1, fill, 1f);
        WorldVertex(p2, fill, 0f);
        WorldVertex(p3, 0f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void WorldVertex(Vector3 p, float u, float v)
    {
        // A vertex takes the texture coordinate current when it is added, so that is set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
