/*
 * Selects how ChaseCamera places itself around its car.
 */
namespace Host;

public enum ChaseCameraMode
{
    ThirdPerson,
    /// <summary>
    /// Jumps to the point without easing.
    /// </summary>
    FixedPosition,
}
