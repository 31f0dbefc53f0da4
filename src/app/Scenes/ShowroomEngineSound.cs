/*
 * Maps the rev fraction linearly to pitch every frame, needing the car and the audio source on its
 * own object.
 */
using Host;

namespace App.Scenes;

/// <summary>Raises the engine loop's pitch with the revs.</summary>
public sealed class ShowroomEngineSound : Component
{
    private VehicleController? _car;
    private AudioSource? _engine;

    protected override void OnStart()
    {
        _car = GetComponent<VehicleController>();
        _engine = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        if (_car == null || _engine == null) return;
        float revs = _car.RevFraction;
        // Pitch runs from 0.8 at rest to 2.2 at full revs; half revs give 1.5.
        _engine.Pitch = 0.8f + 1.4f * Math.Clamp(revs, 0f, 1f);
    }
}
