namespace Host;

/// <summary>Fades everything below it (alpha multiplies down the tree) and can make it non-interactable.</summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointer events pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the enabled groups' alphas from <paramref name="obj"/> up.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent) a *= OwnAlpha(o);
        return a;
    }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="obj"/> itself.</summary>
    public static float OwnAlpha(SceneObject obj)
    {
        float a = 1f;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiGroup { Enabled: true, IsDestroyed: false } g) a *= g.Alpha;
        return a;
    }

    public static bool InteractableAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiGroup { Enabled: true, IsDestroyed: false, Interactable: false }) return false;
        }
        return true;
    }

    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiGroup { Enabled: true, IsDestroyed: false, BlocksRaycasts: false }) return false;
        }
        return true;
    }
}
