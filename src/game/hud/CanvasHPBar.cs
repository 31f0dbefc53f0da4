using System.Collections;
using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// A small health bar floating upright above an AI racer and facing the camera, for the police player.
/// In racer mode it removes itself after its first frame. The car's health component feeds it.
/// </summary>
public sealed class CanvasHPBar : Component
{
    public float height;
    public SceneObject? cam;
    public SceneObject? par;
    public UiImage? hpBar;

    private TimedRoutine? _start;

    // Made with the car: a racer brought out mid-chase starts its bar without making anything.
    protected override void OnCreate() => _start = PrepareRoutine(StartIE());

    protected override void OnStart() => StartRoutine(_start ?? PrepareRoutine(StartIE()));

    private IEnumerator StartIE()
    {
        par = Owner.Parent;
        height = Owner.LocalPosition.Y;
        cam = Camera.Main(Host)?.Owner;
        yield return Wait.EndOfFrame;
        if (!SpawnManager.playerPolice) Destroy(Owner);
    }

    /// <summary>Shows the fraction of health left; the widget clamps it to 0..1.</summary>
    public void ChangeHP(float delta)
    {
        if (hpBar != null) hpBar.FillAmount = delta;
    }

    protected override void OnFrame()
    {
        if (!par.IsLive()) return;
        Owner.Position = par!.Position + new Vector3(0f, height, 0f);
        if (!cam.IsLive()) cam = Camera.Main(Host)?.Owner;
        if (cam != null && Vector3.DistanceSquared(cam.Position, Owner.Position) > 1e-8f) Owner.LookAt(cam.Position);
    }
}
