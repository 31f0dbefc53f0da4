namespace Host;

/// <summary>Draws a frame of the host's scene: cameras' before-render, the draw, after-render.</summary>
public interface IRenderer
{
    void Render(GameHost host);
}
