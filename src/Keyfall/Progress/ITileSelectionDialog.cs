namespace Keyfall.Progress;

/// <summary>A dialog where the player picks a tile skin; the lobby's selector hears of the pick to show it.</summary>
public interface ITileSelectionDialog
{
    Action? onEventTileSelectedCallBack { get; set; }
}
