using Host;

namespace App;

/// <summary>
/// One car of the garage: its car number (even racers, odd police cars), name, model, driving figures,
/// price and the colours it can wear. Police cars wear their livery; racers take the shared paints.
/// </summary>
public sealed record GarageCar(int CarNum, string Name, CarShape Shape, CarRigSettings Rig, int Price, Rgba[] Colors)
{
    public bool IsPolice => CarNum % 2 != 0;

    /// <summary>The driving build that fits the model: wheels where the model has them, body box of its size.</summary>
    public CarRigSettings FittedRig => Rig with
    {
        WheelRadius = Shape.WheelRadius,
        HalfTrack = Shape.HalfTrack,
        FrontAxle = -Shape.AxleOffset,
        RearAxle = Shape.AxleOffset,
        BodySize = new System.Numerics.Vector3(Shape.Width, 1.1f, Shape.Length + 0.2f),
    };
}
