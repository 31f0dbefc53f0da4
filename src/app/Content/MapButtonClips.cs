using System.Numerics;
using Game;
using Host;

namespace App.Content;

/// <summary>
/// The map screen's button animations: an entrance that pops the button in from nothing with a little
/// overshoot, then the idle clip "MapBtns_2" that keeps it gently breathing.
/// </summary>
public static class MapButtonClips
{
    public const string EntranceClip = "MapBtns_1";
    public const float EntranceSeconds = 0.45f, IdleSeconds = 2.4f;

    public static readonly UiClip Entrance = new(EntranceClip, EntranceSeconds, (obj, t) => obj.LocalScale = new Vector3(EntranceScale(t / EntranceSeconds)));

    public static readonly UiClip Idle = new(AnimationBtn.IdleClip, IdleSeconds,
        (obj, t) => obj.LocalScale = new Vector3(1f + 0.02f * MathF.Sin(t / IdleSeconds * MathF.Tau)), Loop: true);

    /// <summary>Gives <paramref name="button"/> both clips and the component that plays them, the entrance after <paramref name="waitSec"/>.</summary>
    public static AnimationBtn AddTo(SceneObject button, float waitSec)
    {
        var anim = button.AddComponent<UiAnimation>();
        anim.AddClip(Entrance);
        anim.AddClip(Idle);
        var play = button.AddComponent<AnimationBtn>();
        play.waitSec = waitSec;
        return play;
    }

    /// <summary>0 at the start, 1.08 at two thirds, 1 at the end: eased so it grows fast and settles.</summary>
    public static float EntranceScale(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        const float peakAt = 2f / 3f, peak = 1.08f;
        if (share < peakAt)
        {
            float u = share / peakAt;
            return peak * (1f - (1f - u) * (1f - u));
        }
        float v = (share - peakAt) / (1f - peakAt);
        return MathX.Lerp(peak, 1f, v * v * (3f - 2f * v));
    }
}
