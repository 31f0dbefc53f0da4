using Host;

namespace Game;

/// <summary>
/// The look of one car: a paint colour from <see cref="color"/> or a skin from <see cref="textures"/>, never
/// both. A player's car keeps its choice per car number in the store and wears it again every time it becomes
/// active, in the garage and in every level; rivals get a random look that is not saved. In the garage the
/// component also keeps which colours and skins are still locked and shows that on the paint buttons.
/// </summary>
public sealed class CarColor : Component
{
    /// <summary>One of the player's cars (garage cars and the player's race cars); false for rivals.</summary>
    public bool isPlayer;

    /// <summary>Runs in the garage: locks are loaded, shown, cleared on first use and saved.</summary>
    public bool isGarage;

    /// <summary>The car's position in the garage list: even numbers are racers, odd numbers police cars. Negative saves nothing.</summary>
    public int carNum;

    public Rgba[] color = [];

    /// <summary>The colour buttons of the paint panel, one per colour; each one's first child is its lock marker.</summary>
    public SceneObject[] buttons = [];

    /// <summary>Skin names: skin s is the texture resource "CarSkins/" + textures[s].</summary>
    public string[] textures = [];

    /// <summary>The picture on each skin button, one per skin.</summary>
    public Sprite?[] iconSprites = [];

    /// <summary>The skin buttons of the paint panel; each one's first child is its lock marker.</summary>
    public SceneObject[] textureBtns = [];

    /// <summary>The renderers of the car body that take the paint or the skin.</summary>
    public MeshRenderer[] rend = [];

    /// <summary>Which material of each renderer is replaced; negative means the renderer's only material.</summary>
    public int matIndex = -1;

    /// <summary>The paint material; its "_MaskColor" takes the colour.</summary>
    public Material? colorMat;

    /// <summary>The skin material; its "_MainTex" takes the skin.</summary>
    public Material? textureMat;

    public const string SkinFolder = "CarSkins/";

    public int colorNum;
    public int textureNum;
    public List<bool> colorsLocked = new();
    public List<bool> texturesLocked = new();

    private bool _drawnWhileHidden;

    // A rival made hidden (a racer kept waiting to be brought out mid-chase) draws its look when it is made, so
    // bringing it out makes nothing; its first showing wears that look, and every later one draws anew.
    protected override void OnCreate()
    {
        if (isPlayer || Owner.ActiveInHierarchy) return;
        carNum = -1;
        _drawnWhileHidden = true;
        RandomSkin();
    }

    /// <summary>Chooses and applies the look each time the car object becomes active.</summary>
    protected override void OnEnabled()
    {
        if (!isPlayer)
        {
            carNum = -1;
            if (_drawnWhileHidden) _drawnWhileHidden = false;
            else RandomSkin();
            return;
        }
        if (carNum < 0)
        {
            RandomSkin();
            return;
        }
        if (isGarage) LoadLocks();
        if (color.Length > 0 && Prefs.GetInt(SaveKeys.CarTexture(carNum), -1) == -1)
        {
            colorNum = StoredIndex(SaveKeys.CarColor(carNum), Host.Random.Range(0, color.Length), color.Length);
            SetColor(colorNum);
        }
        if (textures.Length > 0 && Prefs.GetInt(SaveKeys.CarColor(carNum), -1) == -1)
        {
            textureNum = StoredIndex(SaveKeys.CarTexture(carNum), 0, textures.Length);
            SetTexture(textureNum);
        }
    }

    /// <summary>Applies colour <paramref name="num"/>, remembers it and, in the garage, unlocks it.</summary>
    public void SetColor(int num)
    {
        if ((uint)num >= (uint)color.Length)
        {
            Log.Error($"{this}: colour {num} asked for, the car has {color.Length}");
            return;
        }
        colorNum = num;
        if (colorMat != null) PutMaterial(colorMat, m => m.SetColor(Material.MaskColorProperty, color[colorNum]));
        if (carNum < 0) return;
        Prefs.SetInt(SaveKeys.CarTexture(carNum), -1);
        if (isGarage)
        {
            Unlock(colorsLocked, colorNum);
            Prefs.SaveBoolArray(SaveKeys.CarColorsLocked(carNum), colorsLocked);
            RefreshGui();
        }
        Prefs.SetInt(SaveKeys.CarColor(carNum), colorNum);
    }

    /// <summary>Applies skin <paramref name="num"/>, remembers it and, in the garage, unlocks it. A skin file that cannot be loaded leaves the paint on.</summary>
    public void SetTexture(int num)
    {
        if ((uint)num >= (uint)textures.Length)
        {
            Log.Error($"{this}: skin {num} asked for, the car has {textures.Length}");
            return;
        }
        textureNum = num;
        var skin = SkinTextures.Get(Host, SkinFolder + textures[textureNum]);
        if (textureMat != null && skin != null)
            PutMaterial(textureMat, m =>
            {
                m.SetTexture(Material.MainTexProperty, skin);
                m.SetColor(Material.MaskColorProperty, Rgba.White);
            });
        if (carNum < 0) return;
        Prefs.SetInt(SaveKeys.CarColor(carNum), -1);
        if (isGarage)
        {
            Unlock(texturesLocked, textureNum);
            Prefs.SaveBoolArray(SaveKeys.CarTexturesLocked(carNum), texturesLocked);
            RefreshGui();
        }
        Prefs.SetInt(SaveKeys.CarTexture(carNum), textureNum);
    }

    /// <summary>A random colour or skin, as rivals and AI cars get.</summary>
    public void RandomSkin()
    {
        bool paint = color.Length > 0 && (textures.Length == 0 || Host.Random.Range(0, 2) == 1);
        if (paint) SetColor(Host.Random.Range(0, color.Length));
        else if (textures.Length > 0) SetTexture(Host.Random.Range(0, textures.Length));
    }

    /// <summary>Shows the lock markers of the colour buttons and the icons and markers of the skin buttons.</summary>
    public void RefreshGui()
    {
        for (int i = 0; i < colorsLocked.Count && i < buttons.Length; i++)
            SetMarker(buttons[i], colorsLocked[i]);
        for (int i = 0; i < textureBtns.Length; i++)
        {
            var button = textureBtns[i];
            // One button past the last skin is hidden; any after it are left as they are.
            if (i == texturesLocked.Count)
            {
                if (button.IsLive()) button.SetActive(false);
                break;
            }
            if (!button.IsLive()) continue;
            button.SetActive(true);
            if (i < iconSprites.Length && button.GetComponent<UiImage>() is { } image) image.Sprite = iconSprites[i];
            SetMarker(button, texturesLocked[i]);
        }
    }

    /// <summary>Erases the whole saved game: money, cars, paints, maps and trophies.</summary>
    public void ResetAll()
    {
        Prefs.DeleteAll();
        Log.Info("saved game erased");
    }

    /// <summary>True when colour button <paramref name="num"/> shows its lock marker.</summary>
    public bool IsColorLocked(int num) => IsMarkerOn(buttons, num);

    /// <summary>True when skin button <paramref name="num"/> shows its lock marker.</summary>
    public bool IsTextureLocked(int num) => IsMarkerOn(textureBtns, num);

    private static bool IsMarkerOn(SceneObject[] list, int num) =>
        (uint)num < (uint)list.Length && list[num].IsLive() && list[num].ChildCount > 0 && list[num].GetChild(0).ActiveSelf;

    private void LoadLocks()
    {
        colorsLocked = Fit(Prefs.LoadBoolArray(SaveKeys.CarColorsLocked(carNum), true, buttons.Length), buttons.Length, SaveKeys.CarColorsLocked(carNum));
        texturesLocked = Fit(Prefs.LoadBoolArray(SaveKeys.CarTexturesLocked(carNum), true, textures.Length), textures.Length, SaveKeys.CarTexturesLocked(carNum));
        RefreshGui();
    }

    /// <summary>
    /// A stored lock list of another length than the buttons (damaged, or saved before the lists changed)
    /// keeps what it says for the buttons it covers; new buttons start locked.
    /// </summary>
    private List<bool> Fit(List<bool> locks, int size, string key)
    {
        if (locks.Count == size) return locks;
        Log.Info($"{key} holds {locks.Count} locks for {size} buttons; fitted to the buttons");
        var fitted = locks.Take(size).ToList();
        while (fitted.Count < size) fitted.Add(true);
        return fitted;
    }

    /// <summary>A stored index, or <paramref name="fallback"/> when the stored one is outside the list.</summary>
    private int StoredIndex(string key, int fallback, int count)
    {
        int stored = Prefs.GetInt(key, fallback);
        if ((uint)stored < (uint)count) return stored;
        Log.Info($"{key} = {stored} is outside the car's {count} choices; using {fallback}");
        return fallback;
    }

    private static void Unlock(List<bool> locks, int index)
    {
        if ((uint)index < (uint)locks.Count) locks[index] = false;
    }

    private static void SetMarker(SceneObject button, bool locked)
    {
        if (button.IsLive() && button.ChildCount > 0) button.GetChild(0).SetActive(locked);
    }

    /// <summary>
    /// Puts <paramref name="material"/> on every body renderer: each one gets its own copy, or, with a
    /// material slot given, the shared material goes into that slot so the last change shows on all of them.
    /// </summary>
    private void PutMaterial(Material material, Action<Material> change)
    {
        if (matIndex >= 0) change(material);
        foreach (var r in rend)
        {
            if (!r.IsLive()) continue;
            if (matIndex < 0)
            {
                r.SharedMaterial = material;
                change(r.Material!);
                continue;
            }
            var list = r.Materials;
            if (matIndex >= list.Count)
            {
                Log.Error($"{this}: renderer '{r.Owner.Name}' has no material slot {matIndex}");
                continue;
            }
            list[matIndex] = material;
            r.Materials = list;
        }
    }
}
