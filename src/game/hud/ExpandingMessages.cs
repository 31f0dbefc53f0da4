using System.Collections;
using Host;

namespace Game;

/// <summary>A pop-up text: it grows, may drift upwards, fades out and removes itself after its life time.</summary>
public sealed class ExpandingMessages : Component
{
    public float speed = 100f;
    public float lifeTime = 2f;
    public Rgba color = Rgba.White;
    public SceneObject? myRectTransform;
    public UiText? myText;
    public float alpha = 1f;
    public Rgba myColor;
    public bool up;

    private const float RiseFactor = 5f;
    private const float FadePerSecond = 0.5f;

    protected override void OnStart() => StartRoutine(LiveIE());

    private IEnumerator LiveIE()
    {
        myRectTransform = Owner;
        myRectTransform.LocalPosition = System.Numerics.Vector3.Zero; // centred on its parent
        myText = Owner.GetComponentInChildren<UiText>();
        if (myText != null) myText.Color = color;
        myColor = color;
        yield return Wait.Seconds(lifeTime);
        Destroy(Owner);
    }

    protected override void OnFrame()
    {
        if (myRectTransform == null) return;
        float dt = Time.DeltaTime;
        float s = dt * speed;
        myRectTransform.LocalScale += new System.Numerics.Vector3(s, s, s);
        if (up)
        {
            var p = myRectTransform.Position;
            myRectTransform.Position = p with { Y = p.Y + RiseFactor * s };
        }
        alpha -= FadePerSecond * dt;
        myColor = myColor.WithAlpha(alpha);
        if (myText != null) myText.Color = myColor;
    }

    /// <summary>Clones <paramref name="template"/> under <paramref name="canvas"/> (keeping the template's local placement) with <paramref name="msg"/> as its text.</summary>
    public static SceneObject Show(GameHost host, ObjectTemplate template, SceneObject? canvas, string msg)
    {
        var clone = template.Clone(host, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (canvas != null) clone.SetParent(canvas, keepWorld: false);
        var text = clone.GetComponentInChildren<UiText>(includeInactive: true);
        if (text != null) text.Text = msg;
        return clone;
    }
}
