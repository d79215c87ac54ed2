namespace Keyfall.Chart;

/// <summary>One song of the catalogue: its file, its table data, its texts and the player's progress on it.</summary>
public sealed class Music
{
    /// <summary>The song number, from 1: its file's position in the list of song files plus one.</summary>
    public int index;

    /// <summary>Path of the song's note file.</summary>
    public string musicFile = "";

    public string musicTitle = "";

    public string musicComposer = "";

    public int Tag;

    public int price;

    public int stepOpen;

    /// <summary>Sort key of the lobby's song list, ascending.</summary>
    public int listIndex;

    public int playCount;

    public int HighestScore { get; set; }

    /// <summary>-1 none; 0 to 2 stars; 3 to 5 crowns.</summary>
    public int Tier { get; set; } = -1;

    public bool IsLocked { get; set; }

    public bool IsLike { get; set; }

    public MusicLockType LockType { get; set; } = MusicLockType.Free;

    /// <summary>The song's file cannot be played (the catalogue's check refused it): the song list leaves it out.</summary>
    public bool IsRefused { get; set; }
}
