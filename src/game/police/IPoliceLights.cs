namespace Game;

/// <summary>
/// What the race asks of a scene's police light bar. The race finds it by this interface and skips the
/// step when the scene has none.
/// </summary>
public interface IPoliceLights
{
    void StartFlash();
    void StopFlash();
}
