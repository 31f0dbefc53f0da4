using System.Numerics;
using Raylib_cs;

namespace Host;

/// <summary>
/// The first call the game makes to each window-library function costs the calling thread 40 bytes, once a
/// process: the runtime binds the call then. The first frame makes most of them; the ones below are first
/// made mid-race (a blur starting, the first lens flare, a sweep that gives back unused meshes and textures,
/// a clipped or rounded panel, the first sound of a kind), so they are made here once, harmlessly, into a
/// tiny target and on empty sounds, when the renderer is made. Needs the window to be open.
/// </summary>
internal static unsafe class NativeFirstCalls
{
    private static bool _made;

    public static void MakeOnce()
    {
        if (_made) return;
        _made = true;
        var target = Raylib.LoadRenderTexture(2, 2);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        DrawEveryKind(target.Texture);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Raylib.UnloadRenderTexture(target);
        LoadAndUnload();
        TouchSounds();
    }

    private static void DrawEveryKind(Texture2D texture)
    {
        var shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawCircleGradient(1, 1, 1f, Color.White, Color.Blank);
        Raylib.EndBlendMode();
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Raylib.DrawCircleV(Vector2.One, 1f, Color.White);
        Raylib.DrawCircleLinesV(Vector2.One, 1f, Color.White);
        Raylib.DrawLineEx(Vector2.Zero, Vector2.One, 1f, Color.White);
        Raylib.DrawRectangle(0, 0, 1, 1, Color.White);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 1, 1), Color.White);
        Raylib.DrawRectangleGradientV(0, 0, 1, 1, Color.White, Color.Black);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, 2, 2), 0.5f, 2, Color.White);
        Raylib.DrawTriangle(Vector2.Zero, new Vector2(0, 1), Vector2.One, Color.White);
        Raylib.EndScissorMode();
    }

    // A mesh and a texture made and given back, as the sweep of unused ones does.
    private static void LoadAndUnload()
    {
        var image = Raylib.GenImageColor(1, 1, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadTexture(texture);
        Raylib.UnloadImage(image);
        var mesh = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Raylib.UnloadMesh(mesh);
    }

    // An empty sound: the library checks for its missing buffer and does nothing.
    private static void TouchSounds()
    {
        var none = default(Sound);
        _ = Raylib.IsSoundPlaying(none);
        Raylib.SetSoundVolume(none, 1f);
        Raylib.SetSoundPitch(none, 1f);
        Raylib.StopSound(none);
    }
}
