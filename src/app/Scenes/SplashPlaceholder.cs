using Host;

namespace App.Scenes;

/// <summary>Stands in for the first screen until the menus exist: a title text on an otherwise empty scene.</summary>
public static class SplashPlaceholder
{
    public static void Build(GameHost host)
    {
        var title = host.CreateObject("Title");
        var text = title.AddComponent<UiText>();
        text.Text = "Street Chase";
        text.Scale = 2f;
    }
}
