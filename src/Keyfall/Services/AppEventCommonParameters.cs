using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>Computes the parameters that describe the player and the moment rather than the event itself.</summary>
public static class AppEventCommonParameters
{
    public static void SetCommonParamList(Dictionary<string, object> dicParam, ParamType[] paramList)
    {
        foreach (var paramType in paramList)
        {
            SetParam(dicParam, paramType);
        }
    }

    public static void SetParam(Dictionary<string, object> dicParam, ParamType paramType)
    {
        var key = paramType.ToString();
        var player = Managers.Offering<IEventPlayer>();
        var box = AppEventManager.m_TempBox;
        if (player == null && DescribesThePlayer(paramType))
        {
            // Before the profile is set up there is no player to describe.
            return;
        }
        switch (paramType)
        {
            case ParamType.PLATFORM:
                dicParam[key] = GetPlatformName();
                break;
            case ParamType.PLAYER_ID:
                dicParam[key] = player!.GetDeviceID();
                break;
            case ParamType.PLAYER_TOTAL_PLAY_COUNT:
                dicParam[key] = player!.TotalPlayCount;
                break;
            case ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT:
                // The pending value belongs to one event only.
                dicParam[key] = box.jewelBalanceBeforeEvent != -1 ? box.jewelBalanceBeforeEvent : player!.JewelCount;
                box.jewelBalanceBeforeEvent = -1;
                break;
            case ParamType.PLAYER_JEWEL_BALANCE_AFTER_EVENT:
                dicParam[key] = player!.JewelCount;
                break;
            case ParamType.PLAYER_DAYS_SINCE_INSTALL:
                dicParam[key] = GetDurationAfterAccountCreated();
                break;
            case ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD:
                dicParam[key] = World.Current.Settings.GetBool(AppEventManager.KEY_DID_PLAYER_EVER_WATCH_REWARD_AD, false) ? AppEventManager.YES : AppEventManager.NO;
                break;
            case ParamType.SESSION_COUNT_PLAY:
                dicParam[key] = box.sessionGamePlayCount;
                break;
            case ParamType.IS_SOUND_ON:
                var soundOn = SoundOnText(GlobalSetting.storeMarket, player!.IsOnSoundEffect);
                if (soundOn != null)
                {
                    dicParam[key] = soundOn;
                }
                break;
            case ParamType.TILE:
                dicParam[key] = player!.TileIndex;
                break;
            case ParamType.FAVORITE_SONG_TITLE:
                dicParam[key] = GetFavoriteSongsTitle();
                break;
            case ParamType.COUNT_UNLOCKED_SONGS:
                dicParam[key] = box.UnlockedSongsCount;
                break;
            case ParamType.PLAY_COUNT_THIS_SONG_BEFORE:
                dicParam[key] = (SongParser.Inst.curMusic?.playCount ?? 1) - 1;
                break;
            case ParamType.COUNT_UNLOCKED_TILES:
                dicParam[key] = player!.OwnedTileCount;
                break;
        }
    }

    private static bool DescribesThePlayer(ParamType paramType) => paramType is ParamType.PLAYER_ID or ParamType.PLAYER_TOTAL_PLAY_COUNT
        or ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT or ParamType.PLAYER_JEWEL_BALANCE_AFTER_EVENT or ParamType.IS_SOUND_ON
        or ParamType.TILE or ParamType.COUNT_UNLOCKED_TILES;

    public static string GetPlatformName() => GetPlatformName(GlobalSetting.storeMarket);

    public static string GetPlatformName(StoreMarket market) => market switch
    {
        StoreMarket.GooglePlay => "Mobile Android",
        StoreMarket.AppStore => "Mobile iOS",
        _ => AppEventManager.NA,
    };

    /// <summary>The most played song's title; the earliest of equals wins, empty while nothing was played.</summary>
    public static string GetFavoriteSongsTitle()
    {
        var best = 0;
        var title = "";
        foreach (var music in SongData.Inst.dicMusic.Values)
        {
            if (music.playCount > best)
            {
                best = music.playCount;
                title = music.musicTitle;
            }
        }
        return title;
    }

    /// <summary>Whole days since install (local calendar), 0 on the install day or with the clock set back, -1 before install.</summary>
    public static int GetDurationAfterAccountCreated()
    {
        var stamp = World.Current.Settings.GetInt(AppEventManager.KEY_W_Date, 0);
        if (stamp <= 0)
        {
            return -1;
        }
        var install = ToLocal(Utils.UnixTimeStampToDateTime(stamp));
        var now = Utils.Now;
        if (install >= now)
        {
            return 0;
        }
        if (install.Date == now.Date)
        {
            return 0;
        }
        return Math.Max(0, (int)(now - install).TotalDays);
    }

    /// <summary>The sound switch as the store's analytics want it; null (no parameter) for an unknown store.</summary>
    public static string? SoundOnText(StoreMarket market, bool soundOn) => market switch
    {
        StoreMarket.GooglePlay => soundOn ? AppEventManager.YES : AppEventManager.NO,
        StoreMarket.AppStore => AppEventManager.NA,
        _ => null,
    };

    internal static int CurrentSongHighestScore() => SongParser.Inst.curMusic?.HighestScore ?? 0;

    internal static int CurrentSongBaseBPM() => SongParser.Inst.bpm;

    internal static bool CurrentSongLiked() => SongParser.Inst.curMusic?.IsLike ?? false;

    /// <summary>Local time by the world's clock, so tests in any zone get the zone their clock says.</summary>
    private static DateTime ToLocal(DateTime utc)
    {
        var offset = Utils.Now - DateTime.SpecifyKind(Utils.UtcNow, DateTimeKind.Unspecified);
        // The two readings of a running clock differ by a moment; zones are whole minutes.
        offset = TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes));
        return DateTime.SpecifyKind(utc, DateTimeKind.Unspecified) + offset;
    }
}
