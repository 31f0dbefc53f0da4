using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// The loading overlay every menu and level carries: a cover with the map's picture, a progress bar and the
/// arrival fade, on a canvas above everything else, run by the scene's <see cref="SceneLoader"/>.
/// Only the map screen opens levels with their map's picture: the other overlays carry no pictures, so a
/// level's build does not draw the six of them (on a worker that, on two cores, took the build's own time).
/// </summary>
public static class LoadingOverlay
{
    public const int SortOrder = 1000;
    private static readonly Rgba BackgroundColour = new(0.16f, 0.16f, 0.16f, 1f);

    /// <summary>
    /// Adds the overlay to the scene being built and returns its loader (on <paramref name="holder"/> when given);
    /// <paramref name="mapPictures"/> are the pictures it can show for the map being opened, one per map.
    /// </summary>
    public static SceneLoader Add(GameHost host, AudioListener? listener, SceneObject? holder = null, int mapIDScene = -1, Sprite?[]? mapPictures = null)
    {
        var canvasObj = host.CreateObject("LoadingCanvas");
        canvasObj.AddComponent<UiCanvas>().SortOrder = SortOrder;

        var loading = MenuKit.Cover(canvasObj, "Loading", BackgroundColour);
        var background = loading.GetComponent<UiImage>()!;
        var picture = loading.CreateChild("MapPicture");
        picture.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 450));
        var loadImage = picture.AddComponent<UiImage>();
        loadImage.Color = Rgba.Clear;
        loadImage.RaycastTarget = false;
        MenuKit.Label(loading, "LoadingText", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(600, 50), "<b>LOADING</b>", 34);
        var track = MenuKit.Panel(loading, "BarTrack", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(720, 26), new Rgba(0.05f, 0.05f, 0.06f));
        var fill = track.CreateChild("Bar");
        fill.AddComponent<UiRect>().Stretch(3f);
        var bar = fill.AddComponent<UiImage>();
        bar.Color = new Rgba(1f, 0.72f, 0.1f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        loading.SetActive(false);

        var loader = (holder ?? host.CreateObject("SceneLoader")).AddComponent<SceneLoader>();
        loader.loading = loading;
        loader.loadingBar = bar;
        loader.listener = listener;
        loader.darkScreen = DarkScreen(canvasObj);
        loader.clearImage = true;
        loader.background = background;
        loader.mapIDScene = mapIDScene;

        var pictures = canvasObj.AddComponent<LoadingImage>();
        pictures.loadImage = loadImage;
        pictures.mapSprites = mapPictures ?? [];
        return loader;
    }

    /// <summary>The arrival: black that clears in half a second, letting touches through.</summary>
    private static UiAnimation DarkScreen(SceneObject canvas)
    {
        var dark = MenuKit.Cover(canvas, "DarkScreen", Rgba.Black);
        var image = dark.GetComponent<UiImage>()!;
        image.RaycastTarget = false;
        var animation = dark.AddComponent<UiAnimation>();
        animation.PlayOnStart = false;
        animation.UnscaledTime = true; // a pause opened as the scene comes in must not be left under the black
        animation.AddClip(new UiClip("arrive", 0.5f, (obj, t) =>
        {
            obj.GetComponent<UiImage>()!.Color = Rgba.Black.WithAlpha(1f - t / 0.5f);
            if (t >= 0.5f) obj.SetActive(false);
        }));
        dark.SetActive(false);
        return animation;
    }
}
