using Host;

namespace Game;

/// <summary>Lets a control choose the picture the loading overlay shows, such as the map about to load.</summary>
public sealed class LoadingImage : Component
{
    public Sprite?[] mapSprites = [];
    public UiImage? loadImage;

    public void InitImage(int map)
    {
        if (loadImage == null) return;
        if (map < 0 || map >= mapSprites.Length)
        {
            Log.Error($"there is no loading picture for map {map} ({mapSprites.Length} pictures)");
            return;
        }
        loadImage.Sprite = mapSprites[map];
        loadImage.Color = Rgba.White;
    }
}
