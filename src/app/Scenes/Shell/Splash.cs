using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// The first scene: the privacy question on the first run, then the logo, while the ad manager starts; it
/// moves on to the garage by itself. The ad manager placed here lives for the whole run.
/// </summary>
public static class Splash
{
    public const string SceneName = "Splash";

    public const string PrivacyText =
        "This game is free because it shows advertisements.\n\n" +
        "If you <b>accept</b>, our advertising partners may use information about your\n" +
        "device and how you play (such as an advertising identifier and the ads you\n" +
        "have seen) to choose ads that suit you.\n\n" +
        "If you <b>refuse</b>, you still see ads, but they are not chosen from\n" +
        "information about you.\n\n" +
        "The game plays the same either way. Your answer is kept on this computer.";

    public static void Build(GameHost host)
    {
        host.Time.TimeScale = 1f;
        // The logo shows for seconds: time enough to compose the music on the side (a run without sound never plays it).
        if (!RunOptions.Of(host).Headless && LevelShell.CanBeHeard(host)) _ = MusicTracks.WarmUp();
        var (canvas, listener) = MenuKit.Screen(host, new Rgba(0.03f, 0.04f, 0.08f));

        var ads = RunWideObjects.Place(host);

        var logo = canvas.CreateChild("Logo");
        logo.AddComponent<UiRect>().Stretch();
        var picture = logo.AddComponent<UiImage>();
        picture.Sprite = MapPictures.LogoBackdrop;
        picture.RaycastTarget = false;
        var title = logo.CreateChild("Title");
        title.AddComponent<UiRect>().Stretch();
        title.AddComponent<UiGroup>().Alpha = 0f;
        title.AddComponent<FadeWithImage>().image = picture;
        MenuKit.Label(title, "Name", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 140), StartTitle, 110);
        MenuKit.Label(title, "Studio", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(800, 50), "<i>a small studio game</i>", 32,
            new Rgba(0.8f, 0.85f, 1f));

        var fader = logo.AddComponent<ScreenFader>();
        fader.adsm = ads;
        fader.panelPrivacy = PrivacyPanel(canvas, fader);
        LoadingOverlay.Add(host, listener, holder: logo);
    }

    public const string StartTitle = "<b>STREET CHASE</b>";

    private static SceneObject PrivacyPanel(SceneObject canvas, ScreenFader fader)
    {
        var panel = MenuKit.Cover(canvas, "PrivacyPanel", new Rgba(0.03f, 0.04f, 0.08f, 0.97f));
        var box = MenuKit.Panel(panel, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600));
        MenuKit.Label(box, "Heading", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(820, 60), "<b>Your privacy</b>", 44);
        MenuKit.Label(box, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 360), PrivacyText, 25,
            alignment: TextAlignment.MiddleLeft);
        MenuKit.Button(box, "AcceptButton", new Vector2(0.5f, 0), new Vector2(180, 60), new Vector2(300, 76), "<b>ACCEPT</b>", fader.Accept);
        MenuKit.Button(box, "RefuseButton", new Vector2(0.5f, 0), new Vector2(-180, 60), new Vector2(300, 76), "<b>REFUSE</b>", fader.Renouncement,
            MenuKit.QuietButtonColour);
        panel.SetActive(false); // the fader shows it when the question has not been answered yet
        return panel;
    }
}
