/*
 * Builds the message box as a canvas root that carries InfoDialogPanel, with one card below it
 * whose CanvasGroup and label are handed to that component, which later drives their opacity and
 * text.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>The message dialog's template, registered under "InfoDialogPanel".</summary>
public static class InfoDialogPanelTemplate
{
    public const string Name = "InfoDialogPanel";

    public static Template Create() => new(Name, Build);

    private static SceneObject Build()
    {
        var canvas = MarketingStyle.CanvasRoot(Name, MarketingStyle.InfoDialogSortOrder);
        var panel = canvas.Object.AddComponent<InfoDialogPanel>();
        var message = MarketingStyle.Card("InfoMessagePanel", canvas.Transform, new Vector2(900f, 200f), Vector2.Zero, new Color(0.12f, 0.16f, 0.2f, 0.92f));
        // The card and its group both give up pointer input, so presses reach whatever lies under
        // a message.
        message.PointerTarget = false;
        var group = message.Object.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        group.Interactable = false;
        panel.infoMessagePanel = group;
        panel.infoMessageText = MarketingStyle.Label("InfoMessageText", message.Transform, new Vector2(840f, 170f), Vector2.Zero, string.Empty, 56f, Color.White, bold: true, wrap: true);
        return canvas.Object;
    }
}
