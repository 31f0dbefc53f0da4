using Host;

namespace Game;

/// <summary>
/// The first screen: on the very first run a privacy panel asks whether advertising may use personal data;
/// once the answer is known (now or from an earlier run) the ad manager is started with it, the logo fades
/// in, holds, fades out, and the scene loader on this object moves on to the next scene.
/// </summary>
public sealed class ScreenFader : Component
{
    /// <summary>The scene that follows the splash.</summary>
    public const int NextScene = 1;

    public float fadeSpeed = 1.5f;
    public float showLogoDelay = 5f;
    public SceneObject? panelPrivacy;
    public AdsManager? adsm;
    public UiImage? image;
    public Color32 colorWhite = new(255, 255, 255, 0);
    public Color32 colorBlack = new(255, 255, 255, 255);
    public bool up = true;
    public bool go;
    public bool load;

    protected override void OnStart()
    {
        image = GetComponent<UiImage>();
        PrepareScheduledCall(nameof(ShowLogo));
        if (image != null) image.Color = colorWhite.ToRgba();
        if (Prefs.GetInt(SaveKeys.PrivacyAnswered, 0) != 0)
        {
            adsm?.Init(ConsentFromEarlierRun());
            BeginLogo();
            return;
        }
        if (panelPrivacy != null) panelPrivacy.SetActive(true);
        go = false;
    }

    private bool ConsentFromEarlierRun() =>
        Market == Market.GooglePlay || Prefs.GetInt(SaveKeys.Consent, 0) != 0;

    private Market Market => adsm?.market ?? Market.GooglePlay;

    public void Accept()
    {
        Prefs.SetInt(SaveKeys.PrivacyAnswered, 1);
        if (Market == Market.Amazon) Prefs.SetInt(SaveKeys.Consent, 1);
        adsm?.Init(true);
        BeginLogo();
    }

    public void Renouncement()
    {
        Prefs.SetInt(SaveKeys.PrivacyAnswered, 1);
        adsm?.Init(false);
        BeginLogo();
    }

    public void ShowLogo() => up = false;

    private void BeginLogo()
    {
        go = true;
        ScheduleCall(nameof(ShowLogo), showLogoDelay);
        if (panelPrivacy != null) panelPrivacy.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!go || image == null) return;
        var c = Color32.From(image.Color);
        float t = (float)Math.Min(1.0, fadeSpeed * Time.SinceStart);
        if (up)
        {
            image.Color = Color32.Lerp(c, colorBlack, t).ToRgba();
            return;
        }
        var faded = Color32.Lerp(c, colorWhite, t);
        image.Color = faded.ToRgba();
        if (faded.A / 255f <= 0.01f && !load)
        {
            load = true;
            var loader = GetComponent<SceneLoader>();
            if (loader != null) loader.LoadScene(NextScene);
            else Log.Error("the splash has no scene loader to move on with");
        }
    }
}
