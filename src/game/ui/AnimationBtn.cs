using System.Collections;
using Host;

namespace Game;

/// <summary>
/// Plays a button's entrance clip once, optionally after a delay, then hands over to its idle clip
/// "MapBtns_2" for as long as the button stays on screen.
/// </summary>
public sealed class AnimationBtn : Component
{
    public const string IdleClip = "MapBtns_2";

    /// <summary>Delay in scaled seconds before the entrance clip plays; 0 lets the clip run from the start.</summary>
    public float waitSec;
    public UiAnimation? anim;

    protected override void OnStart() => StartRoutine(PlayIE());

    private IEnumerator PlayIE()
    {
        anim = GetComponent<UiAnimation>();
        yield return Wait.EndOfFrame;
        if (anim == null)
        {
            Log.Error($"{this} needs a clip animation on its object");
            yield break;
        }
        if (waitSec != 0f)
        {
            anim.Stop();
            yield return Wait.Seconds(waitSec);
            anim.Play();
        }
        yield return Wait.Seconds(anim.ClipLength());
        anim.Play(IdleClip);
    }
}
