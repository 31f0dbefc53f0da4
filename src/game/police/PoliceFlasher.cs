using System.Collections;
using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// A police car's light bar: blue and red flares that trade places every half second, bar meshes glowing
/// through their shared material's "_EMISSION" and the siren. Flare brightness falls with the squared
/// distance to the camera. In police mode the HUD's light-bar button toggles it.
/// </summary>
public sealed class PoliceFlasher : Component
{
    public LensFlare[] blue = [];
    public LensFlare[] red = [];
    public MeshRenderer[] meshs = [];
    public float flareBrightness = 1f;
    public AudioSource? sound;
    public bool flashOn;
    public Camera? mainCamera;
    public float blueBrightness;

    private bool _subscribed;

    protected override void OnCreate() => StopFlash();

    protected override void OnStart() => StartRoutine(SubscribeIE());

    private IEnumerator SubscribeIE()
    {
        yield return Wait.EndOfFrame; // the mode is decided while the scene starts
        if (!SpawnManager.playerPolice || _subscribed) yield break;
        UIManager.OnFlash += OnOffFlash;
        _subscribed = true;
    }

    protected override void OnDisabled()
    {
        // Whether it listens is what counts: the mode flag is shared and may have changed since.
        if (!_subscribed) return;
        UIManager.OnFlash -= OnOffFlash;
        _subscribed = false;
    }

    public void StartFlash()
    {
        flashOn = true;
        foreach (var m in meshs) m?.SharedMaterial?.EnableKeyword(Material.EmissionKeyword);
        sound?.Play();
        SetFlares(0f, 0f);
        blueBrightness = 1f;
    }

    public void StopFlash()
    {
        flashOn = false;
        SetFlares(0f, 0f);
        foreach (var m in meshs) m?.SharedMaterial?.DisableKeyword(Material.EmissionKeyword);
        sound?.Stop();
    }

    public void OnOffFlash()
    {
        if (flashOn) StopFlash();
        else StartFlash();
    }

    protected override void OnFrame()
    {
        if (!flashOn) return;
        blueBrightness += 2f * Time.DeltaTime;
        float f = LensFlare();
        float p = MathX.PingPong(blueBrightness, 1f);
        SetFlares(f * p, f * (1f - p));
    }

    /// <summary>This frame's flare brightness: <see cref="flareBrightness"/> over the squared distance to the camera.</summary>
    public float LensFlare()
    {
        if (!mainCamera.IsLive() || !mainCamera!.IsActiveAndEnabled) mainCamera = Camera.Main(Host);
        if (mainCamera == null) return 0f;
        float d2 = Vector3.DistanceSquared(Owner.Position, mainCamera.Owner.Position);
        return d2 == 0f ? 1f : flareBrightness / d2;
    }

    private void SetFlares(float blueValue, float redValue)
    {
        for (int i = 0; i < blue.Length; i++)
        {
            if (blue[i] != null) blue[i].Brightness = blueValue;
            if (i < red.Length && red[i] != null) red[i].Brightness = redValue;
        }
    }
}
