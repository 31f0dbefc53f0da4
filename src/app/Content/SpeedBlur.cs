using Game;
using Host;

namespace App.Content;

/// <summary>The speed blur of race cameras, with the game's blur material.</summary>
public static class SpeedBlur
{
    public static Blur AddTo(SceneObject camera)
    {
        var blur = camera.AddComponent<Blur>();
        blur.motionBlurMaterial = new Material("speed blur", Shaders.Blur);
        return blur;
    }
}
