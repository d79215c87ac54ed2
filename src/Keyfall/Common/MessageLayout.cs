using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The layout the small message dialogs share: a framed panel with a title, a message and a row of buttons.</summary>
public sealed class MessageLayout
{
    private static readonly Vector2 PanelSize = new(600f, 560f);

    public MessageLayout(Popup popup, string titleKey, string title, string messageKey, string message)
    {
        Panel = popup.Add(UiKit.DialogPanel("MainPanel", PanelSize));
        Title = Panel.Add(UiKit.Text("Title", title, new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", titleKey));
        Title.Position = new Vector2(0f, 200f);
        Message = Panel.Add(UiKit.Text("Message", message, new Vector2(520f, 220f), 32f, UiKit.SoftInk, key: messageKey.Length == 0 ? null : messageKey));
        Message.Position = new Vector2(0f, 30f);
        popup.Add(new PopupOpenTweener(Panel));
    }

    public Image Panel { get; }

    public Label Title { get; }

    public Label Message { get; }

    /// <summary>A button on the panel's bottom row; with two buttons each takes one half.</summary>
    public Button AddButton(UiKit.ButtonStyle style, string key, string text, Action onClick, int slot = 0, int slots = 1)
    {
        var width = slots == 1 ? 300f : 240f;
        var x = slots == 1 ? 0f : (slot == 0 ? -135f : 135f);
        var button = Panel.Add(UiKit.TextButton("Btn" + key, style, text, new Vector2(width, 100f), 38f, key));
        button.Position = new Vector2(x, -180f);
        button.Clicked += onClick;
        return button;
    }

    /// <summary>The close control in the panel's top right corner.</summary>
    public Button AddClose(Action onClick)
    {
        var close = Panel.Add(UiKit.CloseButton(new Vector2(PanelSize.X / 2f - 30f, PanelSize.Y / 2f - 30f)));
        close.Clicked += onClick;
        return close;
    }
}
