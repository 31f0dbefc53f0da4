namespace Host;

/// <summary>A host-wide service that does its work once a frame, in the routine phase, before scheduled calls.</summary>
public interface IFrameService
{
    void Update(float unscaledDelta);
}
