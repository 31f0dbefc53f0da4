using System.Collections;
using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Makes a button that invites a press breathe between its normal size and 15 % larger, in real time so it
/// keeps breathing while the game is paused, and sweeps an optional highlight diagonally across it, resting
/// two seconds between sweeps.
/// </summary>
public sealed class ButtonScale : Component
{
    public UiRect? rt;
    public UiRect? spark;
    /// <summary>Scale change per second on each axis.</summary>
    public float speedScale;
    /// <summary>Speed factor of the highlight.</summary>
    public float speedSpark;
    /// <summary>The highlight starts at (-point, -point) and runs until its x reaches point.</summary>
    public float point = 50f;
    public bool down;
    public bool init;
    /// <summary>How long the highlight has rested beyond the button, in real seconds.</summary>
    public float t;
    /// <summary>Direction of the highlight's travel.</summary>
    public Vector3 loc = new(1f, 1f, 0f);

    /// <summary>A slow frame slows the pulse down instead of making it jump.</summary>
    public const float MaxStep = 0.017f;
    public const float GrownScale = 1.15f;
    public const float SparkRestSeconds = 2f;

    protected override void OnStart()
    {
        rt = GetComponent<UiRect>();
        if (spark.IsLive()) spark!.LocalPosition = SparkStart;
        down = false;
        init = false;
        StartRoutine(InitIE());
    }

    private IEnumerator InitIE()
    {
        yield return Wait.EndOfFrame;
        init = true;
    }

    private Vector3 SparkStart => new(-point, -point, 0f);

    protected override void OnFrame()
    {
        if (!init || rt == null) return;
        float realStep = Time.UnscaledDeltaTime;
        Pulse(rt, Math.Min(realStep, MaxStep));
        if (spark.IsLive()) Sweep(spark!, Math.Min(realStep, MaxStep), realStep);
    }

    private void Pulse(UiRect button, float dt)
    {
        float x = button.LocalScale.X;
        if (x < 1f) down = false;
        if (x > GrownScale) down = true;
        var change = Vector3.One * (dt * speedScale);
        button.LocalScale += down ? -change : change;
    }

    private void Sweep(UiRect highlight, float dt, float realStep)
    {
        if (highlight.LocalPosition.X < point)
        {
            highlight.LocalPosition += loc * (dt * speedSpark);
            return;
        }
        if (t < SparkRestSeconds) t += realStep;
        else
        {
            t = 0f;
            highlight.LocalPosition = SparkStart;
        }
    }
}
