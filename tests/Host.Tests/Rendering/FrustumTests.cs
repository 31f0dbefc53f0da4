using System.Numerics;

namespace Host.Tests.Rendering;

/// <summary>Culling keeps everything the camera could see and drops only what lies wholly outside its view.</summary>
public sealed class FrustumTests
{
    // A camera at the origin looking down -Z, 90 degrees up and down, square, clipping at 1 and 100.
    private static Frustum View()
    {
        var cam = new GameHost().CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.NearClip = 1f;
        cam.FarClip = 100f;
        return new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(1f));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, 1f, false)]     // behind
    [InlineData(0f, 0f, 10f, 11f, true)]     // behind, but big enough to reach in front
    [InlineData(0f, 0f, -150f, 10f, false)]  // past the far clip
    [InlineData(0f, 0f, -105f, 10f, true)]   // straddling the far clip
    [InlineData(15f, 0f, -10f, 1f, false)]   // right of a 45-degree edge
    [InlineData(10.5f, 0f, -10f, 1f, true)]  // just over the right edge, still touching it
    [InlineData(0f, -15f, -10f, 1f, false)]  // below the bottom edge
    [InlineData(0f, 0f, -0.5f, 0.2f, false)] // nearer than the near clip
    public void SpheresOutsideAPlaneAreDroppedAndTheRestKept(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View().Sees(new Vector3(x, y, z), radius));
    }
}
