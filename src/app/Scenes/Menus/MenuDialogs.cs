using System.Numerics;
using App.Scenes.Shell;
using Host;

namespace App.Scenes.Menus;

/// <summary>
/// A question over a dimmed screen with a yes and a no button; each closes it, the yes button also runs its
/// action. While it shows, nothing behind it takes the pointer.
/// </summary>
public static class MenuDialogs
{
    public static SceneObject Ask(SceneObject canvas, string name, string question, string yes, Action onYes, string no = "<b>CLOSE</b>")
    {
        var dialog = MenuKit.Cover(canvas, name, new Rgba(0f, 0f, 0f, 0.6f));
        var box = MenuKit.Panel(dialog, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300));
        MenuKit.Label(box, "Question", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(580, 150), question, 30);
        MenuKit.Button(box, "Yes", new Vector2(0.5f, 0f), new Vector2(150, 40), new Vector2(260, 72), yes, () =>
        {
            dialog.SetActive(false);
            onYes();
        });
        MenuKit.Button(box, "No", new Vector2(0.5f, 0f), new Vector2(-150, 40), new Vector2(260, 72), no, () => dialog.SetActive(false),
            MenuKit.QuietButtonColour);
        dialog.AddComponent<RaiseOnShow>();
        dialog.AddComponent<CloseOnPauseKey>();
        dialog.SetActive(false);
        return dialog;
    }
}
