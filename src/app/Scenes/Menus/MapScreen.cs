/*
 * Builds the map screen in code: a two-row grid of tiles whose level buttons all lead to
 * OpenLevel. Two numberings run through it: trophy images are indexed by level number, two per
 * map, while the tiles and badges given to LevelManager are indexed by map number minus one,
 * because the first map has no locked state. Build fills these collections in its loop and hands
 * them to LevelManager afterwards. The loading overlay has to be added before the loop, since the
 * button callbacks capture its loader and its picture component.
 */
using System.Numerics;
using App.Content;
using App.Scenes.Levels;
using App.Scenes.Shell;
using Game;
using Host;

namespace App.Scenes.Menus;

/// <summary>
/// The map screen: six map tiles with their pictures, each with a chase and a lap-race button and the
/// trophy of each; a locked map shows a padlock in its place, a newly opened one a "NEW" badge. A level
/// button loads its level behind the loading overlay with the map's picture.
/// </summary>
public static class MapScreen
{
    public const string SceneName = "Maps";

    /// <summary>Names for the maps still being built; a built map shows its own title.</summary>
    private static readonly string[] PlannedNames = ["GREEN HILLS", "DESERT DUSK", "CITY NIGHTS", "SNOWFIELDS", "THE COAST", "MOUNTAIN PASS"];

    /// <summary>
    /// Planned names are looked up by map number, not by place after the built maps: with two maps
    /// built, map 2 shows CITY NIGHTS. The remainder wraps numbers past the list, so map 7 would
    /// take name 1.
    /// </summary>
    public static string MapTitle(int map) =>
        map < MapCatalog.Maps.Count ? MapCatalog.Maps[map].Title.ToUpperInvariant() : PlannedNames[map % PlannedNames.Length];

    /// <summary>A built map's own picture, else the picture the loading overlay has for it.</summary>
    private static Sprite? MapPicture(int map) =>
        map < MapCatalog.Maps.Count ? Sprite.Whole(MapCatalog.Picture(map)) : MapPictures.All[map];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Shared by the tiles and the locked placeholders, so that a tile exactly covers the
    /// placeholder at its place.
    /// </summary>
    private static readonly Vector2 TileSize = new(390, 250);

    public static void Build(GameHost host)
    {
        host.Time.TimeScale = 1f;
        var (canvas, listener) = MenuKit.Screen(host, new Rgba(0.06f, 0.08f, 0.13f));
        var loader = LoadingOverlay.Add(host, listener, mapPictures: MapPictures.All);
        MenuShell.Add(host);
        // Found by the name LoadingOverlay.Add gives its canvas, so this must follow that call. If
        // the names drift apart the result is null and OpenLevel quietly leaves the picture out.
        var pictures = host.FindObject("LoadingCanvas")?.GetComponent<LoadingImage>();

        MenuKit.Label(canvas, "Heading", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(700, 60), "<b>CHOOSE A MAP</b>", 46);
        var money = MenuKit.Label(canvas, "Money", new Vector2(1, 1), new Vector2(-24, -30), new Vector2(380, 44), "", 30, new Rgba(1f, 0.85f, 0.25f),
            TextAlignment.MiddleRight);
        money.Owner.AddComponent<PlayerMoneyNew>();

        var maps = host.CreateObject("LevelManager").AddComponent<LevelManager>();
        maps.trophySprite = MenuArt.Trophies;
        // Slot 2 * map is the map's chase and slot 2 * map + 1 its lap race, the same numbers the
        // levels have.
        var trophies = new UiImage[2 * MapPictures.MapCount];
        var buttons = new List<SceneObject>();
        var badges = new List<SceneObject>();
        for (int k = 0; k < MapPictures.MapCount; k++)
        {
            int map = k; // each button keeps its own map number
            // Columns are 410 apart for tiles 390 wide, and the rows 262 apart for a height of
            // 250. Tile 4 gives 4 % 3 - 1 = 0 and the lower row, so (0, -140). There are only two
            // rows: a seventh map would land on tile 3.
            var at = new Vector2((k % 3 - 1) * 410, k < 3 ? 122 : -140);
            // Made before the tile at the same place, so the tile is drawn over it when active and
            // the placeholder shows when it is not.
            if (k > 0) LockedPlaceholder(canvas, k, at);
            var tile = Tile(canvas, k, at, trophies, n => OpenLevel(maps, pictures, loader, map, n));
            // The first map stays out of both lists, which puts map k at index k - 1; OpenLevel
            // uses the same offset.
            if (k == 0) continue;
            buttons.Add(tile);
            badges.Add(Badge(tile));
        }
        maps.buttons = buttons.ToArray();
        maps.newMap = badges.ToArray();
        maps.trophyImages = trophies;

        MenuKit.Button(canvas, "GarageButton", new Vector2(0, 0), new Vector2(24, 20), new Vector2(240, 60), "<b>GARAGE</b>",
            () => loader.LoadScene(SceneCatalog.GarageScene), MenuKit.QuietButtonColour, fontSize: 32);
        // Reloading after the reset builds the tiles anew from the changed progress.
        var reset = MenuDialogs.Ask(canvas, "ResetMapsDialog", "<b>Lock the maps again?</b>\nTrophies and won races stay.", "<b>LOCK</b>", () =>
        {
            maps.ResetPrefs();
            loader.ReloadScene();
        }, "<b>KEEP</b>");
        MenuKit.Button(canvas, "ResetMapsButton", new Vector2(1, 0), new Vector2(-24, 20), new Vector2(220, 44), "LOCK MAPS", () => reset.SetActive(true),
            MenuKit.QuietButtonColour, fontSize: 22);
        MenuAds.Add(host, canvas, new Vector2(1, 0), new Vector2(-268, 20));
    }

    /// <summary>Level <paramref name="numLevel"/> of map <paramref name="map"/>: the badge is marked seen, the overlay shows the map, the level loads.</summary>
    private static void OpenLevel(LevelManager maps, LoadingImage? pictures, SceneLoader loader, int map, int numLevel)
    {
        // The first map has no badge, and its index would come out as -1.
        if (map > 0) maps.OpenNew(map - 1);
        // Set before the load begins, so the overlay has this map's picture when it appears.
        pictures?.InitImage(map);
        // The scene number is only an offset from the level number: map 1's lap race is level 3
        // and so scene 6. This holds while LevelCatalog.Levels is in level order without gaps.
        loader.LoadScene(SceneCatalog.LevelSceneIndex(numLevel));
    }

    private static void LockedPlaceholder(SceneObject canvas, int map, Vector2 at)
    {
        var locked = MenuKit.Panel(canvas, $"LockedMap{map}", Centre, at, TileSize, new Rgba(0.1f, 0.11f, 0.14f, 0.95f));
        var padlock = locked.CreateChild("Padlock");
        padlock.AddComponent<UiRect>().Place(Centre, new Vector2(0, 30), new Vector2(80, 80));
        var image = padlock.AddComponent<UiImage>();
        image.Sprite = MenuArt.Padlock48;
        image.RaycastTarget = false;
        MenuKit.Label(locked, "Text", Centre, new Vector2(0, -55), new Vector2(360, 70), $"<b>{MapTitle(map)}</b>\n<i>win a race to open</i>", 24,
            new Rgba(0.7f, 0.72f, 0.78f));
    }

    private static SceneObject Tile(SceneObject canvas, int map, Vector2 at, UiImage[] trophies, Action<int> open)
    {
        var tile = canvas.CreateChild($"Map{map}");
        tile.AddComponent<UiRect>().Place(Centre, at, TileSize);
        MapButtonClips.AddTo(tile, 0.12f * map); // the tiles pop in one after another
        var picture = tile.AddComponent<UiImage>();
        picture.Sprite = MapPicture(map);
        MenuKit.Panel(tile, "NameBand", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(TileSize.X, 44), new Rgba(0f, 0f, 0f, 0.55f));
        MenuKit.Label(tile, "Name", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(TileSize.X, 36), $"<b>{MapTitle(map)}</b>", 28);
        // The two buttons, 176 wide and centred 96 to either side, leave 16 between them.
        LevelButton(tile, "Chase", "<b>CHASE</b>", 2 * map, new Vector2(-96, 14), trophies, open);
        LevelButton(tile, "Laps", "<b>LAP RACE</b>", 2 * map + 1, new Vector2(96, 14), trophies, open);
        return tile;
    }

    private static void LevelButton(SceneObject tile, string name, string label, int numLevel, Vector2 at, UiImage[] trophies, Action<int> open)
    {
        var bottom = new Vector2(0.5f, 0);
        // A level missing from the catalogue gets a plain panel with no press action, so open is
        // only called for a level that exists.
        bool exists = LevelCatalog.Levels.Any(l => l.NumLevel == numLevel);
        if (exists) MenuKit.Button(tile, name + "Button", bottom, at, new Vector2(176, 56), label, () => open(numLevel), fontSize: 26);
        else MenuKit.Label(MenuKit.Panel(tile, name + "Soon", bottom, at, new Vector2(176, 56), new Rgba(0.1f, 0.1f, 0.12f, 0.8f)),
                "Text", Centre, Vector2.Zero, new Vector2(176, 56), "<i>coming soon</i>", 22, new Rgba(0.7f, 0.7f, 0.75f));
        // Keeps the write below inside the array. Levels still to come get a trophy image too, so
        // with the loop in Build no slot is left null.
        if (numLevel >= trophies.Length) return;
        var trophy = tile.CreateChild(name + "Trophy");
        // Moves the trophy outwards from its button, to x = -160 for the chase and 160 for the lap
        // race, and above the button's top edge.
        trophy.AddComponent<UiRect>().Place(bottom, at + new Vector2(at.X < 0 ? -64 : 64, 62), new Vector2(44, 44));
        var image = trophy.AddComponent<UiImage>();
        // Starts on the first trophy sprite; LevelManager holds both this image and the full
        // sprite set.
        image.Sprite = MenuArt.Trophies[0];
        image.RaycastTarget = false;
        trophies[numLevel] = image;
    }

    private static SceneObject Badge(SceneObject tile)
    {
        // The positive offset pushes the badge 10 units past the tile's top right corner. As a
        // child of the tile it is hidden along with it.
        var badge = MenuKit.Panel(tile, "NewBadge", new Vector2(1, 1), new Vector2(10, 10), new Vector2(84, 38), new Rgba(0.9f, 0.15f, 0.15f, 0.95f));
        badge.GetComponent<UiImage>()!.RaycastTarget = false;
        MenuKit.Label(badge, "Text", Centre, Vector2.Zero, new Vector2(84, 38), "<b>NEW</b>", 24);
        return badge;
    }
}
