/*
 * Sets up what the fixtures draw: a host with one main camera, to which box-shaped walls are
 * added. No renderer is attached here, so the caller sets one before stepping the host.
 */
using System.Numerics;
using Host;

/// <summary>What the fixtures draw in: a host without fog, its main camera, and flat unlit walls.</summary>
internal static class FixtureScene
{
    public static (GameHost Host, Graphics Graphics, SceneObject CameraObject, Camera Camera) WithCamera(Rgba clear)
    {
        var host = new GameHost();
        var g = Graphics.Of(host);
        g.FogDensity = 0f;
        var camObj = host.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = clear;
        return (host, g, camObj, cam);
    }

    public static SceneObject Wall(GameHost host, string name, Vector3 at, Vector3 size, Rgba colour)
    {
        var box = new MeshBuilder();
        // The box is centred on the origin and placed by the object's position, so a wall at z =
        // -5 and 0.2 deep has its faces at -4.9 and -5.1.
        box.AddBox(Vector3.Zero, size, Rgba.White);
        var wall = host.CreateObject(name);
        wall.Position = at;
        var r = wall.AddComponent<MeshRenderer>();
        r.Material = new Host.Material(name, Shaders.Unlit) { Color = colour };
        r.Mesh = box.ToMesh(name);
        return wall;
    }
}
