using System.Numerics;
using Raylib_cs;

namespace Host;

public sealed unsafe partial class RaylibRenderer
{
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<Rectangle> _clips = new();
    private readonly List<UiText> _texts = new();

    /// <summary>When set, the frame rate is shown at the bottom of the screen, over everything else.</summary>
    public FrameStats? FrameReadout { get; set; }
    private string? _readoutText;
    private float _readoutPx, _readoutWidth;
    private int _readoutFontVersion;
    private byte[] _readoutUtf8 = new byte[64];

    private void DrawFrameReadout(Graphics g)
    {
        if (FrameReadout is not { } stats || stats.FramesPerSecond <= 0) return;
        float px = MathF.Max(14f, 20f * g.ScreenHeight / 720f);
        var font = _fonts.Get(FontStyle.Bold, px);
        var text = stats.Readout;
        // Measured in a stand-in face, the width is measured again once the real one has arrived.
        if (!ReferenceEquals(text, _readoutText) || px != _readoutPx || _fonts.Version != _readoutFontVersion)
        {
            (_readoutText, _readoutPx, _readoutFontVersion) = (text, px, _fonts.Version);
            _readoutWidth = _fonts.Measure(text, FontStyle.Bold, px);
            int needed = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
            if (needed > _readoutUtf8.Length) _readoutUtf8 = new byte[needed];
            _readoutUtf8[System.Text.Encoding.UTF8.GetBytes(text, _readoutUtf8)] = 0;
        }
        float size = _readoutWidth;
        var at = new Vector2((g.ScreenWidth - size) / 2f, g.ScreenHeight - 1.6f * px);
        Raylib.DrawRectangleRec(new Rectangle(at.X - px * 0.4f, at.Y - px * 0.2f, size + px * 0.8f, px * 1.4f), new Color(0, 0, 0, 160));
        fixed (byte* utf8 = _readoutUtf8) Raylib.DrawTextEx(font, (sbyte*)utf8, at, px, 0f, Color.White);
    }

    private void DrawInterface(GameHost host)
    {
        if (!ReferenceEquals(_interfacePreparedFor, host.Scenes.Active) || host.ComponentsMade != _interfacePreparedAt) PrepareInterface(host);
        UiCanvas.InDrawOrder(host, _canvases);
        DrawLooseTexts(host);
        _clips.Clear();
        try
        {
            foreach (var canvas in _canvases) DrawTree(canvas.Owner, canvas, 1f);
        }
        finally
        {
            // A widget that failed mid-tree must not leave the rest of the screen clipped.
            if (_clips.Count > 0) Raylib.EndScissorMode();
        }
    }

    // Texts outside any canvas are laid over the whole screen, scaled from 720 lines.
    private void DrawLooseTexts(GameHost host)
    {
        var g = Graphics.Of(host);
        host.FindAll(_texts);
        foreach (var text in _texts)
        {
            if (!text.IsActiveAndEnabled || text.Owner.GetComponentInParent<UiCanvas>() != null || text.GetComponent<UiRect>() != null) continue;
            float scale = g.ScreenHeight / 720f;
            DrawText(text, Vector2.Zero, new Vector2(g.ScreenWidth, g.ScreenHeight), scale, UiGroup.AlphaAt(text.Owner));
        }
    }

    private Scene? _interfacePreparedFor;
    private long _interfacePreparedAt = -1;

    // When a scene comes in, every widget of its screen canvases is looked at once, hidden panels and
    // transparent ones too: texts are laid out at their present size (loading the faces they need) and the
    // widget lookups the drawing makes are made once, so a panel first shown mid-race costs nothing new. Done
    // again when components have been made since (a level that makes its pop-ups on its first frame).
    private void PrepareInterface(GameHost host)
    {
        _interfacePreparedFor = host.Scenes.Active;
        _interfacePreparedAt = host.ComponentsMade;
        host.FindAll(_canvases, includeInactive: true);
        foreach (var canvas in _canvases)
            if (!canvas.WorldSpace) PrepareTree(canvas.Owner, canvas);
    }

    private void PrepareTree(SceneObject obj, UiCanvas canvas)
    {
        var rect = obj.GetComponent<UiRect>();
        _ = obj.GetComponent<UiMask>();
        _ = obj.GetComponent<UiImage>()?.GetComponent<UiButton>();
        if (rect != null && obj.GetComponent<UiText>() is { } text)
        {
            // A text still empty (a clock not yet started) gets its block now; its first words fill it in place.
            text.Layout ??= new TextBlock();
            float px = text.FontSize * text.Scale * canvas.ScaleFactor * MathF.Abs(rect.ToCanvasScaleY());
            if (px >= 2f && !string.IsNullOrEmpty(text.Text)) LaidOut(text, px);
            if (px >= 2f && text.WaitsToGrow) MakeFacesAhead(text, px);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) PrepareTree(children[i], canvas);
    }

    // A hidden text that will grow gets the faces of its styles (plain when it is still empty) at every size up to
    // its largest made in the background.
    private void MakeFacesAhead(UiText text, float px)
    {
        float largest = px * text.GrowsBy;
        if (string.IsNullOrEmpty(text.Text) || text.Layout is not { } block) _fonts.MakeAhead(FontStyle.Regular, px, largest);
        else
            for (int i = 0; i < block.Runs.Count; i++) _fonts.MakeAhead(block.Runs[i].Style, px, largest);
    }

    private void DrawTree(SceneObject obj, UiCanvas canvas, float parentAlpha)
    {
        if (!obj.ActiveSelf) return;
        float alpha = parentAlpha * UiGroup.OwnAlpha(obj);
        if (alpha <= 0.001f) return;
        var rect = obj.GetComponent<UiRect>();
        bool clips = false;
        if (rect != null && rect.Enabled)
        {
            var (topLeft, size) = rect.ScreenRect;
            clips = obj.GetComponent<UiMask>() is { Enabled: true };
            var image = obj.GetComponent<UiImage>();
            if (image is { Enabled: true }) DrawImage(image, topLeft, size, alpha);
            var text = obj.GetComponent<UiText>();
            if (text is { Enabled: true })
                DrawText(text, topLeft, size, canvas.ScaleFactor * MathF.Abs(rect.ToCanvasScaleY()), alpha);
            if (clips) PushClip(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y));
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], canvas, alpha);
        if (clips) PopClip();
    }

    private void PushClip(Rectangle area)
    {
        if (_clips.Count > 0) area = Intersect(_clips[^1], area);
        _clips.Add(area);
        Scissor(area);
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) Scissor(_clips[^1]);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float right = Math.Min(a.X + a.Width, b.X + b.Width), bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private void DrawImage(UiImage image, Vector2 topLeft, Vector2 size, float alpha)
    {
        var tint = image.Color;
        if (image.GetComponent<UiButton>() is { IsPressed: true } b) tint = new Rgba(tint.R * b.PressedTint.R, tint.G * b.PressedTint.G, tint.B * b.PressedTint.B, tint.A);
        var color = ToColor(tint with { A = tint.A * alpha });
        if (color.A == 0 || size.X <= 0 || size.Y <= 0) return;
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        if (image.FillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(image.Sprite, topLeft, size, fill, color);
            return;
        }
        float w = image.FillMethod == FillMethod.Horizontal ? size.X * fill : size.X;
        if (image.Sprite is { } sprite)
        {
            var tex = _textures.Get(sprite.Texture);
            float srcW = sprite.Width * (w / size.X);
            // Pictures count rows from the bottom; render targets are also stored upside down.
            var src = sprite.Texture is RenderTarget
                ? new Rectangle(sprite.Left, sprite.Bottom, srcW, -sprite.Height)
                : new Rectangle(sprite.Left, sprite.Texture.Height - sprite.Bottom - sprite.Height, srcW, sprite.Height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(topLeft.X, topLeft.Y, w, size.Y), Vector2.Zero, 0f, color);
        }
        else Raylib.DrawRectangleRec(new Rectangle(topLeft.X, topLeft.Y, w, size.Y), color);
    }

    // Clockwise from the top centre, a fan of triangles to points on the rectangle's edge.
    private void DrawRadial(Sprite? sprite, Vector2 topLeft, Vector2 size, float fill, Color color)
    {
        var centre = topLeft + size / 2f;
        int steps = Math.Max(2, (int)(64 * fill));
        // Quads with one corner doubled, as the library's own shapes do: a change of draw mode would drop the texture.
        Rlgl.SetTexture(sprite != null ? _textures.Get(sprite.Texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(0f, size);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(fill * i / steps, size);
            // Screen y grows downwards, so clockwise on screen is counter-clockwise here: centre, next, prev.
            Vertex(sprite, centre, topLeft, size, new Vector2(0.5f, 0.5f));
            Vertex(sprite, topLeft + next, topLeft, size, next / size);
            Vertex(sprite, topLeft + prev, topLeft, size, prev / size);
            Vertex(sprite, topLeft + prev, topLeft, size, prev / size);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Sprite? sprite, Vector2 at, Vector2 topLeft, Vector2 size, Vector2 uv01)
    {
        if (sprite != null)
        {
            float u = (sprite.Left + uv01.X * sprite.Width) / sprite.Texture.Width;
            float v = sprite.Texture is RenderTarget
                ? (sprite.Bottom + (1f - uv01.Y) * sprite.Height) / sprite.Texture.Height
                : (sprite.Texture.Height - sprite.Bottom - sprite.Height + uv01.Y * sprite.Height) / sprite.Texture.Height;
            Rlgl.TexCoord2f(u, v);
        }
        else Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    // The point where a ray from the centre at a fraction of a turn (0 = up, clockwise) meets the rectangle.
    private static Vector2 EdgePoint(float turn, Vector2 size)
    {
        float a = turn * MathF.Tau;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var half = size / 2f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return half + dir * MathF.Min(tx, ty);
    }

    private void DrawText(UiText text, Vector2 topLeft, Vector2 size, float unitsToPixels, float alpha)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        float px = text.FontSize * text.Scale * unitsToPixels;
        if (px < 2f) return;
        var block = LaidOut(text, px);
        float k = px / FontLibrary.Bucket(px);
        var blockSize = block.Size * k;
        var origin = topLeft + new Vector2(AlignX(text.Alignment, size.X, blockSize.X), AlignY(text.Alignment, size.Y, blockSize.Y));
        var color = ToColor(text.Color with { A = text.Color.A * alpha });
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        var runs = block.Runs;
        fixed (byte* utf8 = &block.Utf8Base)
        {
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var font = _fonts.Get(run.Style, px);
                var at = origin + run.Position * k + new Vector2(0, px * 0.1f);
                var chars = (sbyte*)(utf8 + run.Utf8Start);
                if (text.Shadow) Raylib.DrawTextEx(font, chars, at + new Vector2(px * 0.05f + 1f, px * 0.05f + 1f), px, 0f, shadow);
                Raylib.DrawTextEx(font, chars, at, px, 0f, color);
            }
        }
    }

    // Text is measured in the face loaded for its size bucket, in proportion to the size: a layout made at
    // the bucket's size serves every size in it, so a pulsing or growing text is laid out once.
    private TextBlock LaidOut(UiText text, float px)
    {
        int bucket = FontLibrary.Bucket(px);
        var block = text.Layout ??= new TextBlock();
        // Measuring loads the faces of the bucket, which are the ones the drawing asks for.
        if (!block.Holds(text.Text, bucket, text.Alignment, _fonts.Version)) TextLayout.LayoutInto(block, text.Text, bucket, _fonts, text.Alignment);
        return block;
    }

    private static float AlignX(TextAlignment a, float box, float block) => a switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => (box - block) / 2f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => box - block,
        _ => 0f,
    };

    private static float AlignY(TextAlignment a, float box, float block) => a switch
    {
        TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => (box - block) / 2f,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box - block,
        _ => 0f,
    };
}
