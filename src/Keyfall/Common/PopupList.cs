using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The dialog templates by type: each template builds a fresh dialog.</summary>
public sealed class PopupList : Node
{
    private readonly Dictionary<PopupType, Func<Popup>> dicPopupList = new();

    public PopupList(IEnumerable<(PopupType Type, Func<Popup> Template)> templates) : base("PopupList")
    {
        foreach (var (type, template) in templates)
        {
            dicPopupList.TryAdd(type, template);
        }
    }

    public Func<Popup>? GetPopup(PopupType type) => dicPopupList.TryGetValue(type, out var template) ? template : null;

    /// <summary>Adds or replaces a template (a test's own dialog, or a subsystem that registers late).</summary>
    public void Set(PopupType type, Func<Popup> template) => dicPopupList[type] = template;
}
