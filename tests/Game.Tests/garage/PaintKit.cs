using Host;

namespace Game.Tests.Garage;

/// <summary>
/// A paint panel and cars to paint, built in code: colour buttons and skin buttons (each with a lock marker
/// as its first child) and a resources folder holding the skin pictures "CarSkins/Skin0".."Skin{n-1}".
/// </summary>
internal sealed class PaintKit : IDisposable
{
    public static readonly Rgba[] Colors = [Rgba.Red, Rgba.Blue, new(0f, 1f, 0f), Rgba.White];

    private readonly DirectoryInfo _resources = Directory.CreateTempSubdirectory("car-skins-");

    public PaintKit(int skinFiles = 3)
    {
        for (int i = 0; i < skinFiles; i++)
            TestPng.Write(Path.Combine(_resources.FullName, "CarSkins", $"Skin{i}.png"), 2, 2, (_, _) => ((byte)(40 * i), 10, 200, 255));
        var services = HostServices.InMemory(LogLines) with { Resources = new Resources(_resources.FullName, new Log(LogLines)) };
        Host = new GameHost(services);
        Host.Random.Reseed(7);
        Panel = Host.CreateObject("Panel");
    }

    public MemoryLogSink LogLines { get; } = new();
    public GameHost Host { get; }
    public SceneObject Panel { get; }
    public PrefStore Prefs => Host.Prefs;

    public SceneObject[] Buttons(string name, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var button = Panel.CreateChild($"{name}{i}");
            button.AddComponent<UiImage>();
            button.CreateChild("Lock");
            return button;
        }).ToArray();

    /// <summary>A car with one body renderer; inactive when <paramref name="active"/> is false, so a test can switch it on later.</summary>
    public CarColor Car(int carNum, bool isPlayer, bool isGarage, int colors, int skins, SceneObject[]? colorButtons = null,
        SceneObject[]? skinButtons = null, bool active = true)
    {
        using var build = Host.BeginBuild(); // the look is chosen when the car wakes, after these designer values are set
        var car = Host.CreateObject($"Car{carNum}");
        if (!active) car.SetActive(false);
        var body = car.CreateChild("Body").AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material("factory paint");
        var paint = car.AddComponent<CarColor>();
        paint.isPlayer = isPlayer;
        paint.isGarage = isGarage;
        paint.carNum = carNum;
        paint.color = Colors.Take(colors).ToArray();
        paint.buttons = colorButtons ?? [];
        paint.textures = Enumerable.Range(0, skins).Select(i => $"Skin{i}").ToArray();
        paint.iconSprites = paint.textures.Select(t => (Sprite?)Sprite.Whole(Texture.FromPixels(t + " icon", 1, 1, [1, 2, 3, 255]))).ToArray();
        paint.textureBtns = skinButtons ?? [];
        paint.rend = [body];
        paint.colorMat = new Material("paint");
        paint.textureMat = new Material("skin");
        return paint;
    }

    public static Material BodyMaterial(CarColor car) => car.rend[0].SharedMaterial!;

    public List<bool> StoredLocks(string key) => SavedState.DecodeBoolArray(Prefs.GetString(key), key, new Log());

    public void Dispose() => _resources.Delete(recursive: true);
}
