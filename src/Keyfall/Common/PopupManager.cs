using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Opens dialogs by type as a stack in the popup layer: the newest on top, a full-screen blocker
/// directly beneath it, older dialogs still there below and shown again when those above close.
/// </summary>
public sealed class PopupManager : ManagerSingleton<PopupManager>
{
    private readonly List<Popup> listOpenedPopupObject = new();
    private Node? _parentPopupGroup;
    private Image? _objBlocker;
    private PopupList? _popupList;

    public PopupList popupList => _popupList ??= MakePopupList();

    /// <summary>The popup layer: every dialog and the blocker live here.</summary>
    public Node ParentPopupGroup
    {
        get => _parentPopupGroup ??= World!.OverlayLayer.Add(new Node("Popups") { FillParent = true });
        set => _parentPopupGroup = value;
    }

    public Image objBlocker => _objBlocker ??= MakeBlocker();

    public Popup? CurrentPopup { get; private set; }

    public PopupType CurrentPopupType { get; private set; } = PopupType.None;

    public IReadOnlyList<Popup> OpenedPopups => listOpenedPopupObject;

    protected override void Start()
    {
        _ = popupList;
        objBlocker.SetActive(false);
    }

    /// <summary>How long a dialog takes to show again when the one over it closes.</summary>
    public const float UncoverSeconds = 0.15f;

    public Popup? Open(PopupType type, Action? actionEvent = null, Action? actionNegativeEvent = null, Action? actionCloseEvent = null)
    {
        if (type == CurrentPopupType && CurrentPopup != null && !CurrentPopup.IsDestroyed)
        {
            return CurrentPopup;
        }
        var template = popupList.GetPopup(type);
        if (template == null)
        {
            Log.Warn("no popup template : " + type);
            return null;
        }
        // One dialog shows at a time: the one beneath waits unseen behind the blocker until it is on top again.
        if (CurrentPopup is { IsDestroyed: false } covered)
        {
            covered.KillTweens();
            covered.Opacity = 0f;
        }
        var popup = template();
        popup.Position = System.Numerics.Vector2.Zero;
        ParentPopupGroup.Add(popup);
        popup.SetActive(true);
        popup.Open(type, actionEvent, actionNegativeEvent, actionCloseEvent);
        listOpenedPopupObject.Add(popup);
        CurrentPopup = popup;
        CurrentPopupType = popup.popupType;
        objBlocker.SetActive(true);
        PlaceBlockerBeneath(popup);
        return popup;
    }

    /// <summary>The open dialog of a type as its class, if it is on top.</summary>
    public T? Current<T>() where T : Popup => CurrentPopup as T;

    public void Close()
    {
        if (CurrentPopup != null)
        {
            CurrentPopup.Destroy();
        }
        if (listOpenedPopupObject.Count > 0)
        {
            listOpenedPopupObject.RemoveAt(listOpenedPopupObject.Count - 1);
        }
        // Dialogs destroyed from outside (their scene went away) are dropped on the way down.
        while (listOpenedPopupObject.Count > 0 && listOpenedPopupObject[^1].IsDestroyed)
        {
            listOpenedPopupObject.RemoveAt(listOpenedPopupObject.Count - 1);
        }
        if (listOpenedPopupObject.Count > 0)
        {
            var below = listOpenedPopupObject[^1];
            below.SetActive(true);
            if (below.Opacity < 1f)
            {
                Tween.Fade(below, 1f, UncoverSeconds, Ease.OutCubic);
            }
            CurrentPopup = below;
            CurrentPopupType = below.popupType;
            PlaceBlockerBeneath(below);
            return;
        }
        objBlocker.SetActive(false);
        CurrentPopup = null;
        CurrentPopupType = PopupType.None;
    }

    private void PlaceBlockerBeneath(Popup popup)
    {
        var layer = ParentPopupGroup;
        var blocker = objBlocker;
        var index = popup.SiblingIndex;
        if (blocker.Parent == layer && blocker.SiblingIndex < index)
        {
            index--;
        }
        blocker.SetParent(layer, index);
    }

    private PopupList MakePopupList()
    {
        var list = new PopupList();
        Add(list);
        return list;
    }

    private Image MakeBlocker()
    {
        var blocker = new Image("Blocker") { FillParent = true, Mode = ImageMode.Cover, HitTestable = true, FallbackColor = new Color(0.05f, 0.02f, 0.12f, 0.62f) };
        ParentPopupGroup.Add(blocker);
        return blocker;
    }
}
