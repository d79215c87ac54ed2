using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>Asks before one of the player's own songs, and its progress, leaves the Mine list; OK removes it.</summary>
public sealed class UIPopupOwnSongRemove : Popup
{
    private readonly MessageLayout _layout;

    public UIPopupOwnSongRemove() : base("UIPopupOwnSongRemove")
    {
        _layout = new MessageLayout(this, "MINE_REMOVE_TITLE", "Remove song", "", "");
        _layout.AddButton(UiKit.ButtonStyle.Grey, "MINE_REMOVE_KEEP", "Keep", OnEventClose, 0, 2);
        _layout.AddButton(UiKit.ButtonStyle.Pink, "MINE_REMOVE_CONFIRM", "Remove", OnEventOK, 1, 2);
        _layout.AddClose(OnEventClose);
    }

    public string Message => _layout.Message.Text;

    /// <summary>Names the song in the question.</summary>
    public void SetSong(string title)
    {
        LocalizingStringManager.Inst.SetFont(_layout.Message);
        _layout.Message.Text = Texts.Format("MINE_REMOVE_ASK", "Remove \u201C{0}\u201D from Mine? Its stars and best score go with it.", title);
    }

    public override void OnEventOK()
    {
        base.OnEventOK();
        PopupManager.Inst.Close();
    }
}
