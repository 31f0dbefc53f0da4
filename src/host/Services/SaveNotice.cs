namespace Host;

/// <summary>
/// A line at the foot of every screen while the store's progress is not on disk (a read-only or damaged
/// data folder, a failed write), so the player knows before playing on. Lives across scene loads.
/// </summary>
public sealed class SaveNotice : Component
{
    private UiText? _text;
    private string? _shown;

    /// <summary>Adds the notice to a host; it shows itself whenever the store reports a problem.</summary>
    public static SaveNotice AddTo(GameHost host)
    {
        var obj = host.CreateObject("SaveNotice");
        host.KeepAcrossScenes(obj);
        return obj.AddComponent<SaveNotice>();
    }

    /// <summary>What the notice says now; empty while everything is saved.</summary>
    public string Text => _text?.Text ?? "";

    protected internal override void OnCreate()
    {
        _text = Owner.AddComponent<UiText>();
        _text.Alignment = TextAlignment.LowerCenter;
        _text.FontSize = 20f;
        _text.Color = new Rgba(1f, 0.82f, 0.47f);
        Refresh();
    }

    protected internal override void OnFrame() => Refresh();

    private void Refresh()
    {
        var problem = Host.Prefs.SaveProblem;
        if (ReferenceEquals(problem, _shown) || _text == null) return;
        _shown = problem;
        _text.Text = problem == null ? "" : FirstLetterUp(problem);
    }

    private static string FirstLetterUp(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
