namespace Keyfall.Services;

/// <summary>The player as the analytics events describe them, read as each event is sent; the profile offers it.</summary>
public interface IEventPlayer
{
    string GetDeviceID();

    int TotalPlayCount { get; }

    int JewelCount { get; }

    bool IsOnSoundEffect { get; }

    int TileIndex { get; }

    bool IsFirstPlayer { get; }

    bool IsFirstSession { get; }

    DateTime AppLaunchTime { get; }

    /// <summary>How many tile skins the player owns.</summary>
    int OwnedTileCount { get; }
}
