using System.Numerics;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>The rate dialog of a level: a question over the results screen with a rate and a close button.</summary>
public static class RateDialog
{
    public const string Question = "<b>Enjoying Street Chase?</b>";
    public const string Text = "A rating in the store helps a small studio a lot.\nIt only takes a few seconds.";

    /// <summary>Places the prompt and its hidden dialog on <paramref name="canvas"/>; the results ask it to show.</summary>
    public static RateUs Build(GameHost host, SceneObject canvas)
    {
        var holder = canvas.CreateChild("RateUs");
        var prompt = holder.AddComponent<RateUs>();
        var dialog = MenuKit.Cover(holder, "DialogRateUs", new Rgba(0f, 0f, 0f, 0.6f));
        var box = MenuKit.Panel(dialog, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 380));
        MenuKit.Label(box, "Question", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(680, 70), Question, 44);
        MenuKit.Label(box, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(680, 110), Text, 26);
        MenuKit.Button(box, "RateButton", new Vector2(0.5f, 0), new Vector2(150, 70), new Vector2(260, 76), "<b>RATE</b>", prompt.OnBtnRateYes);
        MenuKit.Button(box, "CloseButton", new Vector2(0.5f, 0), new Vector2(-150, 70), new Vector2(260, 76), "<b>NOT NOW</b>", prompt.OnBtnRateClose,
            MenuKit.QuietButtonColour);
        dialog.SetActive(false);
        prompt.dialogRateUs = dialog;
        return prompt;
    }
}
