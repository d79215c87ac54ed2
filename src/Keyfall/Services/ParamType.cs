namespace Keyfall.Services;

/// <summary>The kinds of common event parameter; each is added under its name as written.</summary>
public enum ParamType
{
    PLATFORM,
    PLAYER_ID,
    PLAYER_TOTAL_PLAY_COUNT,
    PLAYER_JEWEL_BALANCE_BEFORE_EVENT,
    PLAYER_JEWEL_BALANCE_AFTER_EVENT,
    PLAYER_DAYS_SINCE_INSTALL,
    DID_PLAYER_EVER_WATCH_REWARD_AD,
    SESSION_COUNT_PLAY,
    IS_SOUND_ON,
    TILE,
    FAVORITE_SONG_TITLE,
    COUNT_UNLOCKED_SONGS,
    PLAY_COUNT_THIS_SONG_BEFORE,
    COUNT_UNLOCKED_TILES,
}
