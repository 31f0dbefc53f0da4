namespace Host;

/// <summary>
/// A pressable widget. A press and release on it (the release over the same button) raises
/// <see cref="OnClick"/>, unless the button or a group above it is not interactable. The image on the same
/// object (if any) takes the pointer; <see cref="IsPressed"/> serves hold-to-drive buttons.
/// </summary>
public sealed class UiButton : Component
{
    public event Action? OnClick;
    public event Action? PointerDown;
    public event Action? PointerUp;

    public bool Interactable { get; set; } = true;

    /// <summary>Colour multiplied into the image while pressed.</summary>
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under groups that are all interactable.</summary>
    public bool IsInteractableInHierarchy => Interactable && UiGroup.InteractableAt(Owner);

    /// <summary>Runs the click actions as a tap would; a handler that throws is logged and the rest still run.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractableInHierarchy) return;
        Raise(OnClick, "click");
    }

    internal void Press()
    {
        IsPressed = true;
        Raise(PointerDown, "pointer down");
    }

    internal void Release()
    {
        IsPressed = false;
        Raise(PointerUp, "pointer up");
    }

    private void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Error($"{what} action of button '{Owner.Name}' failed: {e}");
            }
        }
    }
}
