using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Base of every dialog: its type and the three callbacks of whoever opened it. OK sounds a click
/// and calls back; negative only calls back; close closes and then calls back, so the close callback
/// may open the next dialog.
/// </summary>
public abstract class Popup : Node
{
    protected Popup(string name) : base(name)
    {
        FillParent = true;
    }

    public PopupType popupType { get; private set; } = PopupType.None;

    protected Action? eventOK { get; private set; }

    protected Action? eventNegative { get; private set; }

    protected Action? eventClose { get; private set; }

    public virtual void Open(PopupType type, Action? actionEvent, Action? actionNegativeEvent, Action? actionCloseEvent)
    {
        popupType = type;
        eventOK = actionEvent;
        eventNegative = actionNegativeEvent;
        eventClose = actionCloseEvent;
    }

    public virtual void OnEventOK()
    {
        UISound.Play(UISound.Click);
        eventOK?.Invoke();
    }

    public virtual void OnEventNegative()
    {
        eventNegative?.Invoke();
    }

    /// <summary>The back key on the top dialog: it closes, unless the dialog says otherwise.</summary>
    public virtual void OnBackKey() => OnEventClose();

    public virtual void OnEventClose()
    {
        var callback = eventClose;
        PopupManager.Inst.Close();
        callback?.Invoke();
    }
}
