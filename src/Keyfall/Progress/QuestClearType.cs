namespace Keyfall.Progress;

/// <summary>The kinds of daily quest, by the event that advances them.</summary>
public enum QuestClearType
{
    /// <summary>Every game that reaches its result.</summary>
    PLAY_SONG = 0,

    /// <summary>Every normal-mode game that reaches its result.</summary>
    PLAY_SONG_NORMAL = 1,

    /// <summary>Every endless-mode game that reaches its result.</summary>
    PLAY_SONG_HARD = 2,

    /// <summary>The stars of a game that ended in the star tiers.</summary>
    GET_SONG_STAR_COUNT = 3,

    /// <summary>The crowns of a game that ended in the crown tiers.</summary>
    GET_SONG_CROWN_COUNT = 4,

    /// <summary>Each share of the game.</summary>
    SHARE_WITH_FRIENDS = 5,
}
