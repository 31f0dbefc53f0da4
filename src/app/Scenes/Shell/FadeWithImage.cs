using Host;

namespace App.Scenes.Shell;

/// <summary>Keeps a group's opacity at an image's alpha, so the logo's title fades with the logo.</summary>
public sealed class FadeWithImage : Component
{
    public UiImage? image;

    protected override void OnFrame()
    {
        var group = GetComponent<UiGroup>();
        if (group != null && image.IsLive()) group.Alpha = image!.Color.A;
    }
}
