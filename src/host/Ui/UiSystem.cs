using System.Numerics;
using System.Runtime.CompilerServices;

namespace Host;

/// <summary>
/// Delivers pointer events (the touches of <see cref="InputState"/>) to the interface, once per frame: a
/// touch that begins goes to the topmost element under it that takes pointers; the nearest button at or
/// above that element is pressed, and a release over the same button clicks it.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameHost, UiSystem> PerHost = new();
    private readonly GameHost _host;
    private readonly Dictionary<int, UiButton?> _pressed = new();
    private long _dispatchedFrame = -1;

    private UiSystem(GameHost host) => _host = host;

    public static UiSystem Of(GameHost host) => PerHost.GetValue(host, static h => new UiSystem(h));

    internal void DispatchOncePerFrame()
    {
        long frame = _host.Time.FrameCount;
        if (frame == _dispatchedFrame) return;
        _dispatchedFrame = frame;
        Dispatch(_host.Input);
    }

    private void Dispatch(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    var button = ButtonAt(touch.Position);
                    _pressed[touch.FingerId] = button;
                    button?.Press();
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (!_pressed.Remove(touch.FingerId, out var pressed) || pressed == null) break;
                    pressed.Release();
                    if (touch.Phase == TouchPhase.Ended && ButtonAt(touch.Position) == pressed) pressed.Click();
                    break;
            }
        }
    }

    /// <summary>The button that a pointer at <paramref name="screenPoint"/> would press, or null.</summary>
    public UiButton? ButtonAt(Vector2 screenPoint)
    {
        var hit = TopmostAt(screenPoint);
        return hit?.GetComponentInParent<UiButton>() is { } b && b.IsActiveAndEnabled ? b : null;
    }

    /// <summary>The topmost object under the point that takes pointer events, or null.</summary>
    public SceneObject? TopmostAt(Vector2 screenPoint)
    {
        SceneObject? top = null;
        foreach (var element in DrawOrder())
            if (TakesPointerAt(element, screenPoint)) top = element;
        return top;
    }

    /// <summary>Every interface object in drawing order: canvases by sort order, then depth first.</summary>
    public List<SceneObject> DrawOrder()
    {
        var canvases = new List<UiCanvas>();
        UiCanvas.InDrawOrder(_host, canvases);
        var order = new List<SceneObject>();
        foreach (var canvas in canvases) Collect(canvas.Owner, order);
        return order;
    }

    private static void Collect(SceneObject obj, List<SceneObject> order)
    {
        if (!obj.ActiveInHierarchy) return;
        order.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], order);
    }

    private static bool TakesPointerAt(SceneObject obj, Vector2 screenPoint)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect == null || !rect.IsActiveAndEnabled) return false;
        var image = obj.GetComponent<UiImage>();
        var text = obj.GetComponent<UiText>();
        bool target = (image is { IsActiveAndEnabled: true, RaycastTarget: true }) || (text is { IsActiveAndEnabled: true, RaycastTarget: true });
        if (!target || !UiGroup.BlocksRaycastsAt(obj) || !rect.Contains(screenPoint)) return false;
        if (image?.HitTestFilter is { } filter)
        {
            try
            {
                return filter(screenPoint, null);
            }
            catch (Exception e)
            {
                obj.Host.Log.Error($"hit test filter of '{obj.Name}' failed: {e.Message}");
                return true;
            }
        }
        return true;
    }
}
