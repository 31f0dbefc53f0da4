using Host;

namespace App.Scenes;

/// <summary>
/// On the minimap camera: switches the distance fog off while that camera draws. Seen from high above,
/// everything would otherwise fade into the fog colour and the markers would vanish.
/// </summary>
public sealed class ChaseMinimapView : Component
{
    private float _savedFog;

    protected override void OnBeforeRender()
    {
        var graphics = Graphics.Of(Host);
        _savedFog = graphics.FogDensity;
        graphics.FogDensity = 0f;
    }

    protected override void OnAfterRender() => Graphics.Of(Host).FogDensity = _savedFog;
}
