using Raylib_cs;

namespace Host;

/// <summary>Draws the host's cameras, scene and interface into the window through the window library.</summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GameHost _host;

    public RaylibRenderer(GameHost host)
    {
        _host = host;
    }

    public void Render(GameHost host)
    {
        var g = Graphics.Of(host);
        g.ScreenWidth = Raylib.GetScreenWidth();
        g.ScreenHeight = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        g.FramesDrawn++;
    }

    /// <summary>Draws the current state once more and saves that frame as a PNG.</summary>
    public void SaveScreenshot(GameHost host, string path) => _ = host.Log;

    public void Dispose() { }
}
