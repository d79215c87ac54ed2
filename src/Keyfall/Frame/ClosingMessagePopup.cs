using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>A message that only closes: closing runs the close handler, then sounds the click.</summary>
public abstract class ClosingMessagePopup : Popup
{
    protected ClosingMessagePopup(string name, string titleKey, string title, string messageKey, string message) : base(name)
    {
        Layout = new MessageLayout(this, titleKey, title, messageKey, message);
        Layout.AddButton(UiKit.ButtonStyle.Blue, "BUTTON_OK", "OK", OnEventClose);
        Layout.AddClose(OnEventClose);
    }

    protected MessageLayout Layout { get; }

    public override void OnEventClose()
    {
        base.OnEventClose();
        UISound.Play(UISound.Click);
    }
}
