/*
 * Checks on-screen messages that grow, fade and remove themselves, and the countdown that shows
 * one of them. Screen supplies a host, a canvas and a message template. Prepare makes hidden
 * messages in advance, and Show uses one of those that is still alive or else clones the template;
 * a message is gone for good after its life. Message time follows the game's time scale, so the
 * tests step a known number of frames and compare size, opacity and survival with the speed and
 * lifetime they chose.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class MessagesAndCountdownTests
{
    private static (GameHost Host, SceneObject Canvas, ObjectTemplate Template) Screen(bool up, float lifeTime = 2f, float speed = 100f)
    {
        var host = new GameHost();
        var canvas = host.CreateObject("Canvas");
        // Away from the world origin, so that a mix-up of local and world positions shows in the
        // assertions.
        canvas.Position = new Vector3(640, 360, 0);
        var template = new ObjectTemplate("Message", root =>
        {
            root.LocalPosition = new Vector3(30, 40, 0);
            root.LocalScale = new Vector3(0.5f);
            root.AddComponent<UiRect>();
            root.AddComponent<UiText>();
            var m = root.AddComponent<ExpandingMessages>();
            m.up = up;
            m.lifeTime = lifeTime;
            m.speed = speed;
            // An alpha unlike the tested ones: after one second a message shows 0.5, so its fade
            // doesn't start from this 0.3.
            m.color = new Rgba(1, 0, 0, 0.3f);
        });
        return (host, canvas, template);
    }

    [Fact]
    public void AMessageGrowsFadesStaysCentredAndRemovesItself()
    {
        var (host, canvas, template) = Screen(up: false);
        var msg = ExpandingMessages.Show(host, template, canvas, "Hello");
        Assert.Same(canvas, msg.Parent);
        Assert.Equal(new Vector3(30, 40, 0), msg.LocalPosition); // the template's placement, not the world origin
        Assert.Equal("Hello", msg.GetComponent<UiText>()!.Text);
        // Sixty frames are one second, so the scale has grown by the speed of 100 and half of the
        // two-second life is gone.
        host.StepFrames(60, ChaseKit.Frame);
        Assert.Equal(Vector3.Zero, msg.LocalPosition);
        Assert.Equal(0.5f + 100f, msg.LocalScale.X, 1);
        Assert.Equal(0.5f, msg.GetComponent<UiText>()!.Color.A, 2);
        Assert.Equal(1f, msg.GetComponent<UiText>()!.Color.R);
        // In total 121 frames, just past the two-second life.
        host.StepFrames(61, ChaseKit.Frame);
        Assert.False(msg.IsLive());
        Assert.Empty(canvas.Children);
    }

    [Fact]
    public void AMessageMadeAheadStartsAtTheTemplatesPlacementAndTheNextOneAfterItIsANewClone()
    {
        var (host, canvas, template) = Screen(up: true);
        ExpandingMessages.Prepare(host, template, 1);
        var first = ExpandingMessages.Show(host, template, canvas, "First");
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(canvas, first.Parent);
        Assert.Equal(new Vector3(30, 40, 0), first.LocalPosition);
        Assert.Equal(new Vector3(0.5f), first.LocalScale);
        Assert.Equal("First", first.GetComponent<UiText>()!.Text);
        host.StepFrames(60, ChaseKit.Frame);
        Assert.Equal(0.5f + 100f, first.LocalScale.X, 1);
        Assert.Equal(0.5f, first.GetComponent<UiText>()!.Color.A, 2);
        // With the 60 before, 130 frames have passed, more than the two-second life.
        host.StepFrames(70, ChaseKit.Frame);
        Assert.False(first.IsLive());

        var again = ExpandingMessages.Show(host, template, canvas, "Again");
        // The one prepared message is used up and destroyed, so this has to be a fresh clone and
        // not the old object.
        Assert.NotSame(first, again);
        Assert.True(again.IsLive());
        Assert.Equal(new Vector3(30, 40, 0), again.LocalPosition);
        Assert.Equal("Again", again.GetComponent<UiText>()!.Text);
    }

    // Made ahead under the canvas it will be shown on, a message is there for the screen's preparation to lay out
    // its text and make the faces of every size it grows to; shown, it is drawn over what was added since.
    [Theory]
    [InlineData(100f, 2f)]
    [InlineData(0.4f, 2f)]
    [InlineData(0.4f, 0.5f)]
    public void AMessageMadeAheadWaitsUnderItsCanvasKnowingHowFarItGrows(float speed, float lifeTime)
    {
        // The template starts at scale 0.5, so the rows grow it by about 200, 0.8 and 0.2: from a
        // huge change to less than half its size.
        var (host, canvas, template) = Screen(up: false, lifeTime, speed);
        ExpandingMessages.Prepare(host, template, 1, canvas);
        var waiting = host.FindAll<ExpandingMessages>(includeInactive: true).Single().Owner;
        Assert.Same(canvas, waiting.Parent);
        Assert.False(waiting.ActiveSelf);
        Assert.Equal(new Vector3(30, 40, 0), waiting.LocalPosition);
        Assert.True(waiting.GetComponent<UiText>()!.WaitsToGrow);
        // Added after the waiting message, so Show has to move the message to the end of the
        // children for it to be drawn on top.
        canvas.CreateChild("Panel shown later");

        var shown = ExpandingMessages.Show(host, template, canvas, "GO");
        Assert.Same(waiting, shown);
        Assert.Same(shown, canvas.Children[^1]);
        float growsBy = shown.GetComponent<UiText>()!.GrowsBy;
        float start = shown.LocalScale.X, largest = start;
        while (shown.IsLive())
        {
            host.Step(ChaseKit.Frame);
            // The step can be the one that removes the message, and its scale should not be read
            // after that.
            if (!shown.IsLive()) break;
            largest = MathF.Max(largest, shown.LocalScale.X);
            // Once growing, its present size is no longer the one its growth is counted from.
            Assert.False(shown.GetComponent<UiText>()!.WaitsToGrow);
        }
        // GrowsBy is a factor on the starting scale. For speed 0.4 over two seconds the end is
        // near 0.5 + 0.8 = 1.3, a factor of about 2.6. The forecast must cover the largest size
        // seen and may exceed it by a tenth at most.
        Assert.InRange(start * growsBy, largest, largest * 1.1f);
    }

    [Fact]
    public void PreparedMessagesAreTheOnesShownAndOnesGoneWithTheirSceneAreNot()
    {
        var (host, canvas, template) = Screen(up: false);
        ExpandingMessages.Prepare(host, template, 1);
        ExpandingMessages.Prepare(host, template, 1); // a second user of the same template adds its own
        var prepared = host.FindAll<ExpandingMessages>(includeInactive: true).Select(m => m.Owner).ToList();
        Assert.Equal(2, prepared.Count);
        Assert.All(prepared, p => Assert.False(p.ActiveSelf));

        var a = ExpandingMessages.Show(host, template, canvas, "A");
        Assert.Contains(a, prepared);
        // Destroys the message still waiting, as unloading a scene would; Show must then pass over
        // the dead entry and clone a new one.
        host.DestroyNow(prepared.Single(p => p != a));
        var b = ExpandingMessages.Show(host, template, canvas, "B");
        Assert.DoesNotContain(b, prepared);
        Assert.True(b.IsLive());
        Assert.Equal(2, canvas.Children.Count);
    }

    [Fact]
    public void ALevelsMessagesAreLetGoWithItsSceneWhenTheNextLevelPreparesItsOwn()
    {
        var (host, _, oldLevel) = Screen(up: false);
        // Only the template of this second screen is used; the messages are prepared on the first
        // host.
        var (_, _, newLevel) = Screen(up: true);
        ExpandingMessages.Prepare(host, oldLevel, 2);
        foreach (var gone in host.FindAll<ExpandingMessages>(includeInactive: true)) host.DestroyNow(gone.Owner);

        ExpandingMessages.Prepare(host, newLevel, 2);

        // Preparing for the new level also drops the old template's entry, whose messages are all
        // destroyed by now.
        Assert.Equal(1, ExpandingMessages.PooledTemplates(host));
        Assert.Equal(2, host.FindAll<ExpandingMessages>(includeInactive: true).Count);
    }

    [Fact]
    public void AMessageMadeWithoutItsPoolIsDestroyedAtTheEndOfItsLife()
    {
        var (host, canvas, template) = Screen(up: false, lifeTime: 0.5f);
        // Cloned straight from the template, so no pool knows this message and it has to end its
        // life by itself.
        var loose = template.Clone(host, Vector3.Zero, Quaternion.Identity);
        loose.SetParent(canvas, keepWorld: false);
        // Forty frames are about 0.67 seconds, past the half-second life.
        host.StepFrames(40, ChaseKit.Frame);

        Assert.False(loose.IsLive());
        Assert.Empty(canvas.Children);
        Assert.Equal(0, ExpandingMessages.PooledTemplates(host));
    }

    [Fact]
    public void ARisingMessageDriftsUpFiveTimesItsGrowth()
    {
        var (host, canvas, template) = Screen(up: true);
        var msg = ExpandingMessages.Show(host, template, canvas, "Up");
        // The starting height is read after one frame, so that the first placement isn't counted
        // as drift.
        host.Step(ChaseKit.Frame);
        float y0 = msg.Position.Y;
        host.StepFrames(30, ChaseKit.Frame);
        // Half a second at speed 100 grows the scale by 50, and five times that is a rise of 250.
        Assert.Equal(5f * 100f * 0.5f, msg.Position.Y - y0, 0);
    }

    [Fact]
    public void WhilePausedAMessageNeitherChangesNorExpires()
    {
        var (host, canvas, template) = Screen(up: false);
        var msg = ExpandingMessages.Show(host, template, canvas, "Paused");
        host.Step(ChaseKit.Frame);
        var scale = msg.LocalScale;
        float alpha = msg.GetComponent<ExpandingMessages>()!.alpha;
        host.Time.TimeScale = 0f;
        // Ten seconds' worth of frames, five times the message's life, pass with the time scale at
        // zero.
        host.StepFrames(600, ChaseKit.Frame);
        Assert.True(msg.IsLive());
        Assert.Equal(scale, msg.LocalScale);
        Assert.Equal(alpha, msg.GetComponent<ExpandingMessages>()!.alpha);
    }

    [Fact]
    public void ALongLifeFadesBelowZeroBeforeRemoval()
    {
        var (host, canvas, template) = Screen(up: false, lifeTime: 3f);
        var msg = ExpandingMessages.Show(host, template, canvas, "Long");
        // After 2.5 of its 3 seconds the alpha is already negative, so the fade doesn't stretch to
        // fit a longer life.
        host.StepFrames(150, ChaseKit.Frame);
        Assert.True(msg.IsLive());
        Assert.True(msg.GetComponent<ExpandingMessages>()!.alpha < 0f);
        host.StepFrames(40, ChaseKit.Frame);
        Assert.False(msg.IsLive());
    }

    [Fact]
    public void CountdownUnpausesAndSaysGoHalfASecondLater()
    {
        var (host, canvas, template) = Screen(up: false);
        host.Time.TimeScale = 0f;
        var obj = host.CreateObject("Countdown");
        // Switched off before the component is added, so that the countdown can't start until the
        // test allows it.
        obj.SetActive(false);
        var countdown = obj.AddComponent<Countdown>();
        countdown.canvas = canvas;
        countdown.expandingMessages = template;
        host.StepFrames(10, ChaseKit.Frame);
        Assert.Equal(0f, host.Time.TimeScale); // not started while inactive
        obj.SetActive(true);
        host.Step(ChaseKit.Frame);
        Assert.Equal(1f, host.Time.TimeScale);
        // With the step above, 29 frames have run since activation, just short of half a second;
        // the two after these cross it.
        host.StepFrames(28, ChaseKit.Frame);
        Assert.Empty(canvas.Children);
        host.StepFrames(2, ChaseKit.Frame);
        Assert.Equal("GO", Assert.Single(canvas.Children).GetComponent<UiText>()!.Text);
    }
}
