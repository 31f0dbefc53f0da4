using System.Numerics;
using System.Runtime.CompilerServices;
using Host;

namespace Game;

/// <summary>
/// A pop-up text: it grows, may drift upwards, fades out and removes itself after its life time. A level makes
/// the ones it will need while it loads (see <see cref="Prepare"/>) and a pop-up takes one of those while any
/// is left, so a pop-up mid-race builds nothing.
/// </summary>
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
    // The life ends on the frame a timed wait of the same length would end on.
    private const double EndTolerance = 1e-6;

    // Hidden messages of each host by template, made ahead and waiting to be shown.
    private static readonly ConditionalWeakTable<GameHost, Dictionary<ObjectTemplate, Stack<ExpandingMessages>>> Idle = new();

    private bool _begun;
    private double _age;

    private void Begin()
    {
        _begun = true;
        _age = 0;
        myRectTransform = Owner;
        myRectTransform.LocalPosition = Vector3.Zero; // centred on its parent
        myText = Owner.GetComponentInChildren<UiText>();
        if (myText != null) myText.Color = color;
        myColor = color;
        alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (!_begun) Begin();
        float dt = Time.DeltaTime;
        float s = dt * speed;
        myRectTransform!.LocalScale += new Vector3(s, s, s);
        if (up)
        {
            var p = myRectTransform.Position;
            myRectTransform.Position = p with { Y = p.Y + RiseFactor * s };
        }
        alpha -= FadePerSecond * dt;
        myColor = myColor.WithAlpha(alpha);
        if (myText != null) myText.Color = myColor;
        if (_age >= lifeTime - EndTolerance) Retire();
        else _age += dt;
    }

    private void Retire() => Host.Destroy(Owner);

    // The scale grows by speed a second over the life from the template's; a frame's worth more for the last step.
    private void TellTextHowFarItGrows()
    {
        float start = Owner.LocalScale.Y;
        var text = Owner.GetComponentInChildren<UiText>(includeInactive: true);
        if (text == null || start <= 0f) return;
        text.GrowsBy = (start + speed * (lifeTime + GrowthSlackSeconds)) / start;
    }

    private const float GrowthSlackSeconds = 0.1f;

    private static Stack<ExpandingMessages> IdleOf(GameHost host, ObjectTemplate template)
    {
        var byTemplate = Idle.GetValue(host, static _ => new Dictionary<ObjectTemplate, Stack<ExpandingMessages>>());
        if (!byTemplate.TryGetValue(template, out var idle)) byTemplate[template] = idle = new Stack<ExpandingMessages>();
        return idle;
    }

    /// <summary>
    /// Makes <paramref name="count"/> more hidden messages of <paramref name="template"/>: each component that pops
    /// messages up asks for its own, and several share one template (a lap race's "3, 2, 1" and its "GO"). Made
    /// under the <paramref name="canvas"/> they will be shown on, they are ready to be drawn there: their text has
    /// its layout and the faces of the sizes it grows through.
    /// </summary>
    public static void Prepare(GameHost host, ObjectTemplate template, int count, SceneObject? canvas = null)
    {
        ForgetGoneTemplates(host, template);
        var idle = IdleOf(host, template);
        DropGone(idle);
        for (int made = 0; made < count; made++)
        {
            var clone = template.Clone(host, Vector3.Zero, Quaternion.Identity);
            var message = clone.GetComponent<ExpandingMessages>();
            if (message == null)
            {
                host.Log.Error($"message template \"{template.Name}\" has no {nameof(ExpandingMessages)}; nothing prepared");
                host.Destroy(clone);
                return;
            }
            clone.SetActive(false);
            if (canvas != null) clone.SetParent(canvas, keepWorld: false);
            message.TellTextHowFarItGrows();
            idle.Push(message);
        }
    }

    /// <summary>Templates the host keeps hidden messages for; for tests.</summary>
    internal static int PooledTemplates(GameHost host) => Idle.TryGetValue(host, out var byTemplate) ? byTemplate.Count : 0;

    // A level's templates are made with it: once its messages went with its scene, nothing shows them again, and
    // their pools (and the templates with what they hold) are let go. A level prepares its own while it loads.
    private static void ForgetGoneTemplates(GameHost host, ObjectTemplate keep)
    {
        if (!Idle.TryGetValue(host, out var byTemplate)) return;
        List<ObjectTemplate>? gone = null;
        foreach (var (template, idle) in byTemplate)
        {
            DropGone(idle);
            if (idle.Count == 0 && template != keep) (gone ??= new()).Add(template);
        }
        if (gone != null) foreach (var template in gone) byTemplate.Remove(template);
    }

    // Messages of a scene that has been unloaded went with it.
    private static void DropGone(Stack<ExpandingMessages> idle)
    {
        while (idle.Count > 0 && !idle.Peek().IsLive()) idle.Pop();
    }

    /// <summary>
    /// Shows <paramref name="msg"/> in a message of <paramref name="template"/> under <paramref name="canvas"/>, at
    /// the template's local placement: one made ahead while there is one, else a new clone.
    /// </summary>
    public static SceneObject Show(GameHost host, ObjectTemplate template, SceneObject? canvas, string msg)
    {
        var idle = IdleOf(host, template);
        DropGone(idle);
        var obj = idle.Count > 0 ? Wake(idle.Pop()) : template.Clone(host, Vector3.Zero, Quaternion.Identity);
        if (canvas != null) obj.SetParent(canvas, keepWorld: false);
        // Drawn over what the canvas shows: one made ahead waited among its first children.
        obj.SiblingIndex = int.MaxValue;
        var text = obj.GetComponentInChildren<UiText>(includeInactive: true);
        if (text != null) text.Text = msg;
        return obj;
    }

    // Made hidden ahead and never begun: it is still where its clone was placed, and starts when shown.
    private static SceneObject Wake(ExpandingMessages message)
    {
        message.Owner.SetActive(true);
        return message.Owner;
    }
}
