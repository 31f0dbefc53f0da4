/*
 * Checks Blur, which builds up a blur value from the player car's boost and speed and draws the
 * scene through a blur material while that value is above zero. Level sets up a car, a main camera
 * and the component. Its Step forces the car's speed and then runs one frame, so blurValue and the
 * counters in Graphics can be read afterwards. A first frame has to pass before boost is set,
 * because the car is looked up during it. The later tests follow the render target through the
 * pool.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class BlurTests
{
    private const float Frame = 1f / 60f;

    private sealed class Level
    {
        public readonly GameHost Host = new();
        public readonly Blur Blur;
        public readonly Camera Camera;
        public readonly Material Material = new("speed blur", Shaders.Blur);
        public VehicleController? Car;
        public float SpeedKmh;

        public Level(bool withCar = true)
        {
            // Without gravity or ground contact, the car moves only as Step tells it to.
            Host.Physics.Gravity = Vector3.Zero;
            var carObj = Host.CreateObject("Player");
            if (withCar)
            {
                carObj.AddComponent<RigidBody>().Mass = 1000f;
                carObj.AddComponent<BoxCollider>();
                Car = carObj.AddComponent<VehicleController>();
                Car.TopSpeed = 200f;
                Car.AddWheel(new Vector3(0, -5, 0), 0.3f, steers: false, driven: false); // never touches anything
            }
            // The list is static, so cars of earlier levels have to go before this one is added.
            SpawnManager.gameCars.Clear();
            // Added even when it has no controller, so withCar: false tests a listed object that
            // isn't a usable car, not an empty list.
            SpawnManager.gameCars.Add(carObj);
            var camObj = Host.CreateObject("Race Camera");
            Camera = camObj.AddComponent<Camera>();
            Camera.IsMain = true;
            Blur = camObj.AddComponent<Blur>();
            Blur.motionBlurMaterial = Material;
        }

        /// <summary>One frame with the car held at <see cref="SpeedKmh"/> along its heading.</summary>
        public void Step(float dt = Frame)
        {
            // Set again before each frame so that the speed stays put whatever the simulation does
            // to it. Velocity is in metres per second: 170 km/h becomes about 47.2.
            if (Car != null) Car.Body.LinearVelocity = Car.Owner.Forward * (SpeedKmh / 3.6f);
            Host.Step(dt);
        }

        public void Run(float seconds, float dt = Frame)
        {
            // Rounding matters because the quotient may fall just short of a whole number; 0.15 s
            // must give 9 frames, not 8.
            for (int i = 0; i < (int)MathF.Round(seconds / dt); i++) Step(dt);
        }
    }

    /// <summary>
    /// Boost builds at 2 a second, so 0.05 s gives 0.1 and 0.15 s the cap of 0.3. Speed alone
    /// builds at 1 a second: 0.95 of the top speed of 200 is 190, above the 170 where it begins,
    /// and 0.1 s gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0.15f, 0.3f)] // full boost reaches the top in 0.15 s
    [InlineData(2f, 0f, 0.05f, 0.1f)]
    [InlineData(1.5f, 0f, 0.5f, 0f)] // not above 1.5: no boost
    [InlineData(0f, 0.95f, 0.1f, 0.1f)] // near top speed it builds up at half the rate
    [InlineData(0f, 0.95f, 1f, 0.3f)]
    [InlineData(0f, 0.5f, 1f, 0f)]
    public void TheBlurFollowsBoostAndSpeed(float boost, float speedShare, float seconds, float expected)
    {
        var level = new Level();
        level.Step(); // the car is found at the end of the first frame
        level.Car!.BoostInput = boost;
        level.SpeedKmh = speedShare * level.Car.TopSpeed;
        level.Run(seconds);
        Assert.Equal(expected, level.Blur.blurValue, 3);
    }

    [Fact]
    public void ItFadesOverAFifthOfTheTimeItTookAndExactlyAtTheBoundarySpeed()
    {
        var level = new Level();
        level.Step();
        level.Car!.BoostInput = VehicleController.FullBoost;
        // Twice the time needed to reach the cap, so the fade starts from exactly MaxBlur.
        level.Run(0.3f);
        Assert.Equal(Blur.MaxBlur, level.Blur.blurValue);
        level.Car.BoostInput = 0f;
        level.SpeedKmh = 170f;
        level.Step();
        // The speed is read back after a frame because conversion to metres per second and back
        // may not return exactly 170.
        float measured = level.Car.SpeedKmh;
        // Top speed chosen so that the share is exactly 0.85 of it, not a hair above.
        float top = measured / Blur.FastShare;
        while (Blur.FastShare * top < measured) top = MathF.BitIncrement(top);
        while (Blur.FastShare * top > measured) top = MathF.BitDecrement(top);
        // The case stands or falls with exact equality. If the product were one bit lower, the car
        // would count as fast and the blur would build instead of fading.
        Assert.Equal(measured, Blur.FastShare * top);
        level.Car.TopSpeed = top;
        // Step sets the same velocity each frame, so the speed stays on the boundary for all nine
        // frames, by the end of which the blur has to be gone.
        level.Run(0.15f);
        Assert.Equal(0f, level.Blur.blurValue, 3);
    }

    /// <summary>
    /// A single frame of half a second at 2 a second would add 1.0, far over the cap of 0.3, so the
    /// value has to be limited within the step. The second loop tests the lower limit in the same
    /// way, and a zero frame time must be harmless in both directions.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(0f)]
    public void TheBlurStaysInItsRangeWhateverTheFrameTime(float dt)
    {
        var level = new Level();
        level.Step();
        level.Car!.BoostInput = VehicleController.FullBoost;
        for (int i = 0; i < 5; i++)
        {
            level.Step(dt);
            Assert.InRange(level.Blur.blurValue, 0f, Blur.MaxBlur);
        }
        level.Car.BoostInput = 0f;
        for (int i = 0; i < 5; i++)
        {
            level.Step(dt);
            Assert.InRange(level.Blur.blurValue, 0f, Blur.MaxBlur);
        }
    }

    [Fact]
    public void WhileBlurringTheSceneIsDrawnAtHalfSizeThroughTheBlurMaterial()
    {
        var level = new Level();
        var g = Graphics.Of(level.Host);
        level.Step();
        Assert.Equal(0, g.BlitCount); // at rest the camera draws straight to the screen
        level.Car!.BoostInput = VehicleController.FullBoost;
        level.Run(0.1f);
        var blit = g.LastBlit!.Value;
        // Half of the 1280 by 720 screen in each direction.
        Assert.Equal((640, 360), (blit.Source.Width, blit.Source.Height));
        Assert.Same(level.Material, blit.Material);
        // A null destination stands for the screen.
        Assert.Null(blit.Destination);
        // The material has to carry this frame's value, not the one from the frame before.
        Assert.Equal(level.Blur.blurValue, level.Material.GetFloat("_BlurValue"));
        Assert.Null(level.Camera.TargetTexture); // cleared after each frame
        Assert.Equal(0, g.TemporariesInUse); // nothing kept across frames
        Assert.Equal(32, ((RenderTarget)blit.Source).DepthBits);
    }

    [Fact]
    public void WithoutAPlayerCarItNeverBlursAndDrawsStraightToTheScreen()
    {
        var level = new Level(withCar: false);
        var g = Graphics.Of(level.Host);
        for (int i = 0; i < 30; i++)
        {
            level.Step();
            Assert.Equal(0f, level.Blur.blurValue);
            Assert.Null(level.Camera.TargetTexture);
        }
        Assert.Equal(0, g.BlitCount);
        // Not even a pooled target may exist, since without a car the blur can never be needed.
        Assert.Equal(0, g.PooledTargets);
        Assert.Equal(0, level.Host.HandlerFailures);
    }

    [Fact]
    public void WhenTheBlurFadesOutTheCameraGoesBackToTheScreenAndTheTargetBackToThePool()
    {
        var level = new Level();
        var g = Graphics.Of(level.Host);
        level.Step();
        level.Car!.BoostInput = VehicleController.FullBoost;
        level.Run(0.1f);
        long blurred = g.BlitCount;
        Assert.True(blurred > 0);
        level.Car.BoostInput = 0f;
        level.Run(0.5f); // fades at twice the build-up rate: gone well within this
        Assert.Equal(0f, level.Blur.blurValue);
        // Taken once the value is zero; twelve more frames must then add no blit.
        long settled = g.BlitCount;
        level.Run(0.2f);
        Assert.Equal(settled, g.BlitCount);
        Assert.Null(level.Camera.TargetTexture);
        Assert.Equal(0, g.TemporariesInUse);
    }

    // What the pool holds once the camera has drawn its first picture, as the window's renderer sees it then.
    private sealed class PoolAtFirstDrawing : Component
    {
        /// <summary>
        /// Starts at -1 so that a camera that never drew can't be mistaken for an empty pool.
        /// </summary>
        public int Pooled = -1;

        protected override void OnAfterRender()
        {
            // Only the first drawing counts; later frames must not overwrite it.
            if (Pooled < 0) Pooled = Graphics.Of(Host).PooledTargets;
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheFirstBlursTargetIsPooledWhileTheFirstFrameIsDrawnWhereThereIsACar(bool withCar, int pooled)
    {
        var level = new Level(withCar);
        // Added before the first step, or the first drawing would be missed.
        var probe = level.Camera.Owner.AddComponent<PoolAtFirstDrawing>();
        level.Step();
        Assert.Equal(pooled, probe.Pooled);
        level.Run(0.1f);
        Assert.Equal(pooled, Graphics.Of(level.Host).PooledTargets);
    }

    [Fact]
    public void TheTargetOfTheFirstBlurIsMadeWithTheLevelAndIsTheOneItDrawsInto()
    {
        var level = new Level();
        var g = Graphics.Of(level.Host);
        level.Step();
        Assert.Equal(1, g.PooledTargets);
        Assert.Equal(0, g.TemporariesInUse);
        Assert.Null(level.Camera.TargetTexture);
        level.Car!.BoostInput = VehicleController.FullBoost;
        level.Run(0.1f);
        Assert.True(g.BlitCount > 0);
        // Still one target after blurring: the blur took the one made in advance. A request for
        // another size or format would have left a second in the pool.
        Assert.Equal(1, g.PooledTargets);
    }

    [Fact]
    public void WithoutTheBlurMaterialItDrawsStraightEvenAtFullBlur()
    {
        var level = new Level();
        // Removed before the first frame. The value still climbs to its cap, so only the drawing
        // depends on the material.
        level.Blur.motionBlurMaterial = null;
        var g = Graphics.Of(level.Host);
        level.Step();
        level.Car!.BoostInput = VehicleController.FullBoost;
        level.Run(0.3f);
        Assert.Equal(Blur.MaxBlur, level.Blur.blurValue);
        Assert.Equal(0, g.BlitCount);
        Assert.Null(level.Camera.TargetTexture);
    }

    [Fact]
    public void WithAnEmptyCarListTheHostsPlayerCarServes()
    {
        var level = new Level();
        // With nothing in the list, the car can only be found through the host, so it must be
        // announced before the first frame looks for it.
        SpawnManager.gameCars.Clear();
        level.Car!.AnnounceAsPlayer();
        level.Step();
        Assert.Same(level.Car, level.Blur.car);
    }
}
