using System.Numerics;

namespace Host;

/// <summary>
/// What the player's devices said this frame: touches (the mouse is touch 0 on a desktop), the driving
/// controls and the pause key. Headless hosts leave it at rest; tests may set it directly.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private float _throttle, _brake, _steer, _handbrake;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} asked for, {_touches.Count} touching");
        return _touches[index];
    }

    public IReadOnlyList<Touch> Touches => _touches;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    /// <summary>0..1</summary>
    public float Throttle { get => _throttle; set => _throttle = Clamp01(value); }
    /// <summary>0..1; held at rest it reverses.</summary>
    public float Brake { get => _brake; set => _brake = Clamp01(value); }
    /// <summary>-1..1, + is right.</summary>
    public float Steer { get => _steer; set => _steer = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }
    /// <summary>0..1</summary>
    public float Handbrake { get => _handbrake; set => _handbrake = Clamp01(value); }
    public bool Boost { get; set; }

    /// <summary>True on the frame the pause control went down.</summary>
    public bool PausePressed { get; set; }

    /// <summary>True on the frame the fullscreen toggle went down.</summary>
    public bool FullscreenPressed { get; set; }

    /// <summary>Mouse wheel notches this frame: positive rolled away from the player (up), negative towards.</summary>
    public float ScrollWheel { get; set; }

    /// <summary>The pointer's position whether or not a button is down (hover).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Everything back at rest.</summary>
    public void Clear()
    {
        _touches.Clear();
        _throttle = _brake = _steer = _handbrake = 0f;
        Boost = PausePressed = FullscreenPressed = false;
        ScrollWheel = 0f;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
