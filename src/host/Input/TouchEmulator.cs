using System.Numerics;

namespace Host;

/// <summary>
/// Turns a mouse into touches, since desktops report no touch points: the left button is finger 0; while the
/// second-finger control is held as well, finger 1 mirrors finger 0 around the point where it went down, so
/// dragging pinches and turns as two fingers would.
/// </summary>
public sealed class TouchEmulator
{
    private bool _wasDown, _secondWasDown;
    private Vector2 _last, _secondLast, _pivot;

    public List<Touch> Update(Vector2 mouse, bool leftDown, bool secondFinger)
    {
        var touches = new List<Touch>(2);
        touches.AddRange(Finger(0, mouse, leftDown, ref _wasDown, ref _last));
        bool second = leftDown && secondFinger;
        if (second && !_secondWasDown) _pivot = mouse + new Vector2(40, 0);
        var mirrored = 2 * _pivot - mouse;
        touches.AddRange(Finger(1, mirrored, second, ref _secondWasDown, ref _secondLast));
        return touches;
    }

    private static IEnumerable<Touch> Finger(int id, Vector2 at, bool down, ref bool wasDown, ref Vector2 last)
    {
        Touch? t = null;
        if (down && !wasDown) t = new Touch(id, TouchPhase.Began, at, Vector2.Zero);
        else if (down) t = new Touch(id, at == last ? TouchPhase.Stationary : TouchPhase.Moved, at, at - last);
        else if (wasDown) t = new Touch(id, TouchPhase.Ended, last, Vector2.Zero);
        wasDown = down;
        if (down) last = at;
        return t.HasValue ? [t.Value] : [];
    }
}
