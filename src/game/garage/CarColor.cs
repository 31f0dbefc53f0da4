using Host;

namespace Game;

/// <summary>The paint of a car. For now it only names the car's garage number, by which levels find templates.</summary>
public sealed class CarColor : Component
{
    /// <summary>The car's position in the garage list: even numbers are racers, odd numbers police cars.</summary>
    public int carNum;
}
