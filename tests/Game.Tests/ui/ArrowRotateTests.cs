/*
 * Checks ArrowRotate, which bobs an arrow between two points above the player's car and keeps it
 * pointing down. Rig builds the car, puts it in SpawnManager's static list, sets the static police
 * flag and hangs the arrow rig beneath the car. The tests then step the host and read positions
 * and rotations. In a level where the player is not police the arrow rig has to remove itself.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class ArrowRotateTests
{
    private sealed class Rig
    {
        public readonly GameHost Host = new();
        public readonly SceneObject Player, Root, Arrow;
        public readonly ArrowRotate Rotate;

        // The rig rides on the player's car, which is turned, with its path 4 to 6 units above it.
        public Rig(bool police, Vector3? playerAt = null)
        {
            Player = Host.CreateObject("Player");
            Player.Position = playerAt ?? new Vector3(3, 0, 0);
            Player.EulerAngles = new Vector3(0, 70, 0);
            // These statics outlive a single test, so the flag is set and the list emptied each
            // time; otherwise a car from an earlier host could be taken for the player.
            SpawnManager.playerPolice = police;
            SpawnManager.gameCars.Clear();
            SpawnManager.gameCars.Add(Player);
            Root = Player.CreateChild("Arrow Rig");
            Root.SetParent(Player);
            var start = Root.CreateChild("Start", new Vector3(0, 4, 0));
            var end = Root.CreateChild("End", new Vector3(0, 6, 0));
            Arrow = Root.CreateChild("Arrow");
            Rotate = Root.AddComponent<ArrowRotate>();
            Rotate.arrow = Arrow;
            Rotate.start = start;
            Rotate.end = end;
            // At 60 frames a second this is 0.05 units a frame, so the two units between the ends
            // take about 40 frames.
            Rotate.speedPos = 3f;
        }
    }

    [Fact]
    public void InARacerModeLevelTheArrowIsGoneOneFrameAfterStart()
    {
        var rig = new Rig(police: false);
        rig.Host.Step(1f / 60f);
        Assert.True(rig.Root.IsLive());
        rig.Host.Step(1f / 60f);
        Assert.False(rig.Root.IsLive());
        // Only the rig goes; its parent, the car, must survive.
        Assert.True(rig.Player.IsLive());
    }

    [Fact]
    public void TheArrowBobsBetweenItsEndsAndTurnsExactlyOnArrival()
    {
        var rig = new Rig(police: true);
        var heights = new List<float>();
        var turns = new List<int>();
        bool change = false;
        // Two hundred frames cover about ten units, or five passes, which is enough to see both
        // ends reached.
        for (int i = 0; i < 200; i++)
        {
            rig.Host.Step(1f / 60f);
            heights.Add(rig.Arrow.Position.Y - rig.Player.Position.Y);
            // The flag flips on arrival at an end. The frame number stored is also the index into
            // heights, which the checks below rely on.
            if (rig.Rotate.change != change)
            {
                change = rig.Rotate.change;
                turns.Add(i);
            }
        }
        Assert.Equal(4f + 3f / 60f, heights[0], 4); // starts at the start point and takes its first step
        // The first recorded height is already 4.05, so a minimum of 4 proves that the arrow came
        // back down to its start.
        Assert.InRange(heights.Min(), 4f - 1e-4f, 4f + 1e-4f);
        Assert.InRange(heights.Max(), 6f - 1e-4f, 6f + 1e-4f);
        // Guards the indexing of the first two turns below.
        Assert.True(turns.Count >= 2, $"turned {turns.Count} times");
        Assert.Equal(6f, heights[turns[0]], 4); // the turn comes on the frame it reaches the top
        Assert.Equal(4f, heights[turns[1]], 4);
        Assert.True(heights[turns[0] + 1] < 6f && heights[turns[1] + 1] > 4f, "moves off the end it reached");
    }

    [Fact]
    public void TheArrowPointsDownAtThePlayerWhateverThePlayerCarDoes()
    {
        var rig = new Rig(police: true);
        rig.Host.StepFrames(20, 1f / 60f);
        // The car is turned by 70 degrees, so a rig that followed its parent would fall well short
        // of 1 here.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rig.Root.Rotation) > 0.99999f, "the rig ignores its parent's turn");
        var toPlayer = rig.Player.Position - rig.Arrow.Position;
        float yaw = MathX.ToEuler(MathX.LookRotation(toPlayer)).Y;
        var expected = MathX.FromEuler(new Vector3(-180f, yaw, 0f)); // only the look's yaw, turned over
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Arrow.Rotation)) > 0.9999f, $"{rig.Arrow.LocalEulerAngles} for yaw {yaw}");
        var tip = Vector3.Transform(Vector3.UnitY, rig.Arrow.Rotation); // the model points along +Y, turned over
        Assert.True(tip.Y < -0.99f, $"tip {tip}");
    }
}
