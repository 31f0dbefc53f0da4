using System.Collections;
using Host;

namespace Game;

/// <summary>
/// Blurs the race camera's picture while the player's car boosts or drives near its top speed, fading in
/// and out. While it blurs, the scene is drawn at half width and height into a temporary target and copied
/// to the screen through the blur material; at rest the camera draws straight to the screen, with no target
/// and no copy.
/// </summary>
public sealed class Blur : Component
{
    public const string BlurValueProperty = "_BlurValue";
    public const float MaxBlur = 0.3f;
    /// <summary>Boost inputs above this count as boosting.</summary>
    public const float BoostThreshold = 1.5f;
    /// <summary>Share of the top speed above which the picture starts to blur.</summary>
    public const float FastShare = 0.85f;

    private static readonly int BlurValueId = Material.PropertyToId(BlurValueProperty);

    public Material? motionBlurMaterial;
    public VehicleController? car;
    public RenderTarget? myRenderTexture;
    public Camera? cam;
    public float blurValue;
    private bool _lookedForCar;

    protected override void OnStart() => StartRoutine(FindCarIE());

    private IEnumerator FindCarIE()
    {
        blurValue = 0f;
        cam = GetComponent<Camera>();
        yield return Wait.EndOfFrame;
        if (_lookedForCar) yield break;
        _lookedForCar = true;
        car = PlayerCar();
        if (car != null) PrepareFirstBlur();
    }

    // The cars are made by the time the first frame is drawn: found then, the target the first blur needs is
    // made in that frame, under the loading cover, instead of in the first one the player sees.
    private void FindCarBeforeFirstDrawing()
    {
        if (PlayerCar() is not { } found) return;
        _lookedForCar = true;
        car = found;
        PrepareFirstBlur();
    }

    // What the first blur would make mid-race is made with the level: the material's value and a target of
    // the size it draws at, waiting in the pool. Only where there is a car to blur for.
    private void PrepareFirstBlur()
    {
        if (cam == null || motionBlurMaterial == null) return;
        motionBlurMaterial.SetFloat(BlurValueId, 0f);
        var g = Graphics.Of(Host);
        g.ReleaseTemporary(g.GetTemporary(g.ScreenWidth / 2, g.ScreenHeight / 2, 32));
    }

    // A lap race keeps its grid out of the chase-level car list, so there the host's announced player car serves.
    private VehicleController? PlayerCar()
    {
        var cars = SpawnManager.gameCars;
        if (cars.Count > 0 && cars[0].IsLive()) return cars[0].GetComponent<VehicleController>();
        var announced = VehicleRegistry.Of(Host).PlayerVehicle;
        return announced.IsLive() ? announced : null;
    }

    protected override void OnFrame()
    {
        if (!car.IsLive()) return;
        float dt = Time.DeltaTime;
        if (car!.BoostInput > BoostThreshold) blurValue += 2f * dt;
        else if (car.SpeedKmh > FastShare * car.TopSpeed) blurValue += dt;
        else blurValue -= 2f * dt;
        blurValue = float.IsFinite(blurValue) ? Math.Clamp(blurValue, 0f, MaxBlur) : 0f;
    }

    protected override void OnBeforeRender()
    {
        if (!_lookedForCar && cam != null) FindCarBeforeFirstDrawing();
        // Without the blur material nothing would change the picture, so it is drawn straight as at rest.
        if (cam == null || blurValue == 0f || motionBlurMaterial == null) return;
        var g = Graphics.Of(Host);
        myRenderTexture = g.GetTemporary(g.ScreenWidth / 2, g.ScreenHeight / 2, 32);
        cam.TargetTexture = myRenderTexture;
    }

    protected override void OnAfterRender()
    {
        if (cam == null || myRenderTexture == null) return;
        var g = Graphics.Of(Host);
        cam.TargetTexture = null;
        CopyToScreen(g, myRenderTexture);
        g.ReleaseTemporary(myRenderTexture);
        myRenderTexture = null;
    }

    // Switched off between the two moments: the camera goes back to the screen and the target back to the pool.
    protected override void OnDisabled()
    {
        if (myRenderTexture == null) return;
        if (cam != null && cam.TargetTexture == myRenderTexture) cam.TargetTexture = null;
        Graphics.Of(Host).ReleaseTemporary(myRenderTexture);
        myRenderTexture = null;
    }

    private void CopyToScreen(Graphics g, RenderTarget source)
    {
        // The material may have been taken away after the scene went into the target: copy it unchanged then.
        if (motionBlurMaterial == null)
        {
            g.Blit(source);
            return;
        }
        motionBlurMaterial.SetFloat(BlurValueId, blurValue);
        g.Blit(source, null, motionBlurMaterial);
    }
}
