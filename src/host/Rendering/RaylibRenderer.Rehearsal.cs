using Raylib_cs;

namespace Host;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Draws one frame of <paramref name="scratch"/>, a throwaway host, without ever showing it: the first
    /// frame of a process pays for compiling the drawing code, for the driver building its shader variants
    /// and for loading the faces the interface uses, and a frame drawn here before the first scene loads
    /// pays that instead. The back buffer is cleared afterwards and the scratch host's render targets are
    /// given back; meshes and textures it shares with the real scenes stay uploaded.
    /// </summary>
    public void Rehearse(GameHost scratch)
    {
        var graphics = Graphics.Of(scratch);
        graphics.Blitter = this;
        var current = GameHost.Current;
        GameHost.MakeCurrent(scratch);
        try
        {
            Raylib.BeginDrawing();
            DrawGuarded(scratch);
            Rlgl.DrawRenderBatchActive();
            FinishDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            GameHost.MakeCurrent(current);
            graphics.Blitter = null;
            ReleaseTargetsOf(scratch);
        }
    }

    // The software rasteriser defers the pixels until the frame is shown: waiting for them here makes it
    // build and run the variants now rather than on the first real frame.
    private void FinishDrawing() => Gl.Finish();

    private void ReleaseTargetsOf(GameHost scratch)
    {
        foreach (var cam in Camera.AllInOrder(scratch))
            if (cam.TargetTexture is { } target) _textures.Release(target);
        var dropped = Graphics.Of(scratch).DroppedTargets;
        for (int i = 0; i < dropped.Count; i++) _textures.Release(dropped[i]);
        Graphics.Of(scratch).ForgetDropped();
    }
}
