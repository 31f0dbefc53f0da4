using Host;

namespace App.Scenes;

/// <summary>
/// Blurs the picture from the middle out when the car goes fast or boosts: the camera draws into a
/// half-size temporary target that is then copied to the screen through the blur material.
/// </summary>
public sealed class ShowroomBlur : Component
{
    public VehicleController? Car { get; set; }
    public float BlurValue { get; private set; }

    private readonly Material _blur = new("speed blur", Shaders.Blur);
    private Camera? _camera;
    private RenderTarget? _target;

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (!Car.IsLive()) return;
        float fromSpeed = (Car!.SpeedKmh - 60f) / 120f;
        float wanted = Math.Clamp(fromSpeed + (Car.BoostInput > 0f ? 0.3f : 0f), 0f, 0.3f);
        BlurValue = MathX.Lerp(BlurValue, wanted, Time.DeltaTime * 4f);
        if (BlurValue < 0.01f && wanted == 0f) BlurValue = 0f;
    }

    protected override void OnBeforeRender()
    {
        if (_camera == null || BlurValue <= 0f) return;
        var g = Graphics.Of(Host);
        _target = g.GetTemporary(g.ScreenWidth / 2, g.ScreenHeight / 2, 32);
        _camera.TargetTexture = _target;
    }

    protected override void OnAfterRender()
    {
        if (_camera == null || _target == null) return;
        _camera.TargetTexture = null;
        _blur.SetFloat("_BlurValue", BlurValue);
        var g = Graphics.Of(Host);
        g.Blit(_target, null, _blur);
        g.ReleaseTemporary(_target);
        _target = null;
    }
}
