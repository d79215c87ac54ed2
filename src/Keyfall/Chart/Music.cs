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

    private int highestScore;
    private int tier = -1;
    private bool isLocked;
    private bool isLike;
    private MusicLockType lockType = MusicLockType.Free;

    public int HighestScore
    {
        get => highestScore;
        set => highestScore = value;
    }

    /// <summary>-1 none; 0 to 2 stars; 3 to 5 crowns.</summary>
    public int Tier
    {
        get => tier;
        set => tier = value;
    }

    public bool IsLocked
    {
        get => isLocked;
        set => isLocked = value;
    }

    public bool IsLike
    {
        get => isLike;
        set => isLike = value;
    }

    public MusicLockType LockType
    {
        get => lockType;
        set => lockType = value;
    }
}
