/*
 * Wraps a message layout whose OK and close buttons both lead to OnEventClose, while the caller
 * supplies the explanation through SetMessage.
 */
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>Says why a dropped file did not become a song; nothing was changed.</summary>
public sealed class UIPopupOwnSongProblem : Popup
{
    private readonly MessageLayout _layout;

    public UIPopupOwnSongProblem() : base("UIPopupOwnSongProblem")
    {
        _layout = new MessageLayout(this, "MINE_PROBLEM_TITLE", "Song not added", "", "");
        _layout.AddButton(UiKit.ButtonStyle.Blue, "BUTTON_OK", "OK", OnEventClose);
        _layout.AddClose(OnEventClose);
    }

    public string Message => _layout.Message.Text;

    /// <summary>
    /// Shows the text exactly as given, with no key lookup or formatting, so pass a finished
    /// sentence; a later call replaces it.
    /// </summary>
    public void SetMessage(string message)
    {
        LocalizingStringManager.Inst.SetFont(_layout.Message);
        _layout.Message.Text = message;
    }

    public override void OnEventClose()
    {
        base.OnEventClose();
        UISound.Play(UISound.Click);
    }
}
