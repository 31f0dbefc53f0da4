using Raylib_cs;

namespace Host;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Draws one frame of <paramref name="scratch"/>, a throwaway host, without ever showing it: the first
    /// frame of a process pays for compiling the drawing code, for the driver building its shader variants
    /// and for loading the faces the interface uses, and a frame drawn here before the first scene loads
    /// pays that instead. The back buffer is cleared afterwards and the scratch host's render targets are
    /// given back; its meshes and textures are freed at the next sweep unless a real frame draws them first.
    /// Call it between frames, not inside one.
    /// </summary>
    public void Rehearse(GameHost scratch)
    {
        var graphics = Graphics.Of(scratch);
        graphics.Blitter = this;
        var current = GameHost.Current;
        GameHost.MakeCurrent(scratch);
        try
        {
            // The rehearsal's picture is cleared away afterwards: a frame waiting to be shown goes first.
            ShowPendingFrame();
            Raylib.BeginDrawing();
            DrawGuarded(scratch, rehearsal: true);
            Rlgl.DrawRenderBatchActive();
            FinishDrawing();
            _fonts.HandOnPending();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            GameHost.MakeCurrent(current);
            graphics.Blitter = null;
            ReleaseTargetsOf(scratch);
            // What only the rehearsal drew (its own road, the level's pieces) is given back at the next
            // sweep; what the real scenes draw too (cars, props) is used again before it and stays.
            _meshes.AgeWhatWasDrawnThisFrame();
            _textures.AgeWhatWasDrawnThisFrame();
        }
    }

    // The software rasteriser defers the pixels until the frame is shown: waiting for them here makes it
    // build and run the variants now rather than on the first real frame.
    private void FinishDrawing() => Gl.Finish();

    // The scratch host's targets (its cameras', its pool's, free or not, and those it dropped) go with it; their
    // pictures wait for the real scene's targets of the same sizes, which then cost its first frames nothing.
    private void ReleaseTargetsOf(GameHost scratch)
    {
        var g = Graphics.Of(scratch);
        foreach (var cam in Camera.AllInOrder(scratch))
            if (cam.TargetTexture is { } target) _textures.Spare(target);
        var pool = g.Pool;
        for (int i = 0; i < pool.Count; i++) _textures.Spare(pool[i]);
        var dropped = g.DroppedTargets;
        for (int i = 0; i < dropped.Count; i++) _textures.Spare(dropped[i]);
        g.ForgetDropped();
    }
}
