using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The dialog templates by type, as the subsystems registered them: each template builds a fresh dialog.</summary>
public sealed class PopupList : Node
{
    private readonly Dictionary<PopupType, Func<Popup>> dicPopupList = new();

    public PopupList() : base("PopupList")
    {
    }

    /// <summary>The types that have a template.</summary>
    public IEnumerable<PopupType> Types => dicPopupList.Keys;

    public Func<Popup>? GetPopup(PopupType type) => dicPopupList.TryGetValue(type, out var template) ? template : null;

    /// <summary>Adds or replaces a template: each subsystem registers its own dialogs at start-up (a test may put its own in).</summary>
    public void Set(PopupType type, Func<Popup> template) => dicPopupList[type] = template;
}
