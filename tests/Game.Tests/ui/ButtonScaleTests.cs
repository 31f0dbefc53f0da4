/*
 * Checks a button's pulse and its travelling highlight by stepping a host by hand and reading
 * scales and positions after the steps. Button builds the scene: a rect under a canvas, a child
 * rect as the highlight, and the ButtonScale component that drives both. Since the tests choose
 * the frame lengths, the expected values follow from speed times frame time. The first step leaves
 * the scale alone, so growth is measured from the second step onwards.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class ButtonScaleTests
{
    /// <summary>
    /// The speeds and the highlight are assigned after AddComponent but before any Step, so they
    /// are in place when the first frame runs.
    /// </summary>
    private static (GameHost Host, ButtonScale Pulse, UiRect Button, UiRect Spark) Button(float startScale = 1f, float speedScale = 1f, float speedSpark = 100f)
    {
        var host = new GameHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var obj = canvas.CreateChild("Play");
        obj.LocalScale = new Vector3(startScale);
        var button = obj.AddComponent<UiRect>();
        var sparkObj = obj.CreateChild("Spark");
        var spark = sparkObj.AddComponent<UiRect>();
        var pulse = obj.AddComponent<ButtonScale>();
        pulse.spark = spark;
        pulse.speedScale = speedScale;
        pulse.speedSpark = speedSpark;
        return (host, pulse, button, spark);
    }

    [Theory]
    [InlineData(1f / 30f, 1f, 0.017f)] // a slow frame is capped
    [InlineData(1f / 60f, 1f, 1f / 60f)]
    [InlineData(1f / 30f, 0f, 0.017f)] // the pulse runs in real time, so a paused game still pulses
    [InlineData(0.5f, 0.05f, 0.017f)]
    public void EachFrameGrowsByTheCappedRealStep(float frame, float timeScale, float expectedStep)
    {
        // With a speed of 1 the growth per frame equals the step in seconds: 1/30 (0.033) is cut
        // to 0.017, while 1/60 (0.0167) stays just under the cap.
        var (host, _, button, _) = Button();
        host.Time.TimeScale = timeScale;
        host.Step(frame);
        Assert.Equal(1f, button.LocalScale.X); // nothing moves before the first frame has ended
        host.Step(frame);
        float first = button.LocalScale.X;
        host.Step(frame);
        Assert.Equal(1f + expectedStep, first, 5);
        Assert.Equal(expectedStep, button.LocalScale.X - first, 5);
        Assert.Equal(button.LocalScale.X, button.LocalScale.Z); // all three axes change
    }

    [Fact]
    public void AButtonStartingBelowOneGrowsPastTheTopThenShrinksBelowOne()
    {
        var (host, _, button, _) = Button(startScale: 0.8f, speedScale: 2f);
        var scales = new List<float>();
        // 180 frames are three seconds. At speed 2 the scale moves about 0.033 a frame, which
        // leaves time to rise, fall and turn again.
        for (int i = 0; i < 60 * 3; i++)
        {
            host.Step(1f / 60f);
            scales.Add(button.LocalScale.X);
        }
        int top = scales.IndexOf(scales.Max());
        // The top may overshoot the limit by one capped step, here 2 * 0.017 = 0.034.
        Assert.InRange(scales[top], ButtonScale.GrownScale, ButtonScale.GrownScale + 2f * 0.017f);
        Assert.True(scales.Take(top).SequenceEqual(scales.Take(top).Order()), "grows steadily until the top");
        // The search begins at the top because the samples near the start, from 0.8 up, are below
        // 1 as well.
        int bottom = scales.FindIndex(top, s => s < 1f);
        Assert.True(bottom > top, "shrinks back below 1 after the top");
        Assert.True(scales[bottom + 1] > scales[bottom], "turns round again below 1");
        Assert.InRange(scales.Skip(top).Min(), 1f - 2f / 60f - 1e-4f, 1f);
    }

    [Fact]
    public void TheHighlightCrossesRestsTwoSecondsAndStartsAgain()
    {
        var (host, _, _, spark) = Button(speedSpark: 100f);
        host.Step(1f / 60f);
        Assert.Equal(new Vector3(-50f, -50f, 0f), spark.LocalPosition);
        int frames = 0;
        // The 600-frame limit ends the loop if the highlight never arrives; the range check below
        // then fails.
        while (spark.LocalPosition.X < 50f && frames < 600) { host.Step(1f / 60f); frames++; }
        Assert.InRange(frames, 59, 61); // 100 units at 100 per second
        Assert.Equal(spark.LocalPosition.X, spark.LocalPosition.Y, 3); // diagonally
        var rest = spark.LocalPosition;
        // 119 frames are 1.98 seconds, just short of the two-second rest.
        host.StepFrames(119, 1f / 60f);
        Assert.Equal(rest, spark.LocalPosition);
        int more = 0;
        while (spark.LocalPosition == rest && more < 10) { host.Step(1f / 60f); more++; }
        Assert.InRange(more, 1, 3); // two seconds of rest, give or take the rounding of the frame sum
        Assert.Equal(new Vector3(-50f, -50f, 0f), spark.LocalPosition);
    }

    [Fact]
    public void WithoutAHighlightOnlyTheButtonPulses()
    {
        var (host, pulse, button, spark) = Button();
        pulse.spark = null;
        host.StepFrames(10, 1f / 60f);
        Assert.True(button.LocalScale.X > 1f);
        Assert.Equal(Vector3.Zero, spark.LocalPosition);
        // The host catches what a frame handler throws and counts it, so a null highlight that
        // caused an exception would show only here.
        Assert.Equal(0, host.HandlerFailures);
    }
}
