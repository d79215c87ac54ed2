/*
 * Every event takes one path: a SendAppEvent… method builds a dictionary with NewParameters, adds
 * its own entries, and passes it to SendAppEvent, which checks the service, adds the content
 * version and logs it. Awake must run first, since it loads the stored counters into the temp box
 * that the song-unlock event later raises and saves. The launch funnel adds conditions of its own:
 * it needs an offered player in a first session, and it remembers reported steps in pastStep. The
 * service is attached from outside, so until that happens the methods still build their parameters
 * but nothing is logged.
 */
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>
/// Builds and sends the game's analytics events: each operation adds the event's common parameters,
/// then its own, and hands the event to the analytics service. Events raised while the service is
/// not initialised are dropped. Also reports the first-session launch funnel, each step once.
/// </summary>
public sealed class AppEventManager : ManagerSingleton<AppEventManager>
{
    public const string KEY_W_Date = "WDate";
    public const string KEY_DID_PLAYER_EVER_WATCH_REWARD_AD = "DidPlayerEverWatchRewardAd";
    public const string KEY_PLAYER_TOTAL_REWARD_AD_COUNT = "PlayerTotalRewardAdCount";
    /// <summary>
    /// Read in Awake and written at each song unlock; with a changed key, the count of an existing
    /// installation would start again from 0.
    /// </summary>
    public const string KEY_UNLOCKED_SONGS_COUNT = "UnlockedSongsCount";

    /// <summary>
    /// Flags travel as these texts because the analytics service takes parameter values as texts or
    /// integers, not booleans.
    /// </summary>
    public const string YES = "YES";
    public const string NO = "NO";
    public const string NA = "N/A";

    /// <summary>Where a rewarded video was asked for.</summary>
    public enum AdPlacement
    {
        /// <summary>
        /// The member names are sent, turned into text by GetLogTypeString, so renaming one changes
        /// the logged value: Free_Jewel_Lobby goes out as "Free Jewel Lobby".
        /// </summary>
        Continue = 0,
        Song_Unlock = 1,
        Tile_Unlock = 2,
        Free_Jewel = 3,
        Free_Jewel_Lobby = 4,
        Result_Double_Jewel = 5,
        Daily_Bonus = 6,
        Daily_Quest = 7,
        Kor_Thanks_Giving_Day = 8,
        ETC = 9,
    }

    /// <summary>How far a player got with a reward offer in a dialog.</summary>
    public enum AdRewardReachedStep
    {
        /// <summary>
        /// Both name and number are sent: the number plus one becomes the prefix of the logged
        /// step, so reordering these members changes the reported values.
        /// </summary>
        Popup_Opened = 0,
        Clicked_ADWatching_Button = 1,
        Completed = 2,
    }

    /// <summary>Why jewels were added.</summary>
    public enum EarnedBy
    {
        /// <summary>
        /// Only the name reaches the event, through GetLogTypeString; the numbers are not sent by
        /// this class.
        /// </summary>
        Game_Reward = 1,
        Game_Reward_WatchAD = 2,
        Reward_AD = 3,
        Daily_Bonus = 4,
        Daily_Quest = 5,
        Daily_Quest_All_Complete = 6,
        Daily_Quest_All_Complete_By_AD = 7,
        ETC = 12,
    }

    /// <summary>What jewels were spent on.</summary>
    public enum Category
    {
        Continue = 0,
        Unlock_Song = 1,
        Unlock_Tile = 2,
        EndlessMode = 3,
        ETC = 4,
    }

    /// <summary>The first-session milestones; the value indexes <see cref="IntialLaunchFunnel_Steps_Dic"/>.</summary>
    public enum InitialLaunchFunnelSteps
    {
        /// <summary>
        /// Callers pass the number, not the enumeration, to the funnel method. The values skip 8,
        /// and the dictionary below skips the same key, so the two must be changed together.
        /// </summary>
        _01AppLaunched = 0,
        _02FirstGameScreenIsDisplayed = 1,
        _03FirstTimeTouched = 2,
        _04EnteredFirstGamePlayScreen = 3,
        _05TouchedStartTile = 4,
        _06FirstPlayFinished = 5,
        _07BackToLobby = 6,
        _08FirstTimeUnlockSong = 7,
        _98GameStarted = 9,
        _99GameEnded = 10,
    }

    /// <summary>
    /// Turns a step number into the label that is logged. The label also serves as the key in
    /// pastStep, so two steps with the same text would count as one.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> IntialLaunchFunnel_Steps_Dic = new Dictionary<int, string>
    {
        [0] = "01. App Launched",
        [1] = "02. First Game Screen is Displayed",
        [2] = "03. First Time Touched",
        [3] = "04. Entered First Game Play Screen",
        [4] = "05. Touched Start Tile",
        [5] = "06. First Play Finished",
        [6] = "07. Back To Lobby",
        [7] = "08. First Time Unlock Song",
        [9] = "98. Game Started",
        [10] = "99. Game Ended",
    };

    /// <summary>
    /// These three must match the dictionary's labels for 7, 9 and 10 letter for letter, because
    /// the funnel method compares texts rather than numbers.
    /// </summary>
    private const string StepUnlockSong = "08. First Time Unlock Song";
    private const string StepGameStarted = "98. Game Started";
    private const string StepGameEnded = "99. Game Ended";

    /// <summary>
    /// Each array picks the common values for one kind of event, and NewParameters hands it on
    /// unchanged. An entry added here shows up in every event built from that array; AdParams
    /// serves two events.
    /// </summary>
    private static readonly ParamType[] FunnelParams = { ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.IS_SOUND_ON, ParamType.PLAYER_ID, ParamType.PLATFORM };
    private static readonly ParamType[] AdParams = { ParamType.PLAYER_ID, ParamType.PLATFORM, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.SESSION_COUNT_PLAY, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT };
    private static readonly ParamType[] GameStartedParams = { ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.PLAY_COUNT_THIS_SONG_BEFORE, ParamType.SESSION_COUNT_PLAY, ParamType.PLATFORM, ParamType.PLAYER_ID, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT, ParamType.IS_SOUND_ON, ParamType.TILE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };
    private static readonly ParamType[] GameEndedParams = { ParamType.PLAY_COUNT_THIS_SONG_BEFORE, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.SESSION_COUNT_PLAY, ParamType.PLATFORM, ParamType.PLAYER_ID, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.IS_SOUND_ON, ParamType.TILE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };
    private static readonly ParamType[] GameContinuedParams = { ParamType.PLAY_COUNT_THIS_SONG_BEFORE, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.PLAYER_ID, ParamType.PLATFORM, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.IS_SOUND_ON, ParamType.TILE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };
    private static readonly ParamType[] SongUnlockedParams = { ParamType.PLAYER_ID, ParamType.PLATFORM, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.IS_SOUND_ON, ParamType.TILE, ParamType.FAVORITE_SONG_TITLE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };
    /// <summary>
    /// Counts unlocked tiles where the song events count unlocked songs, and leaves out TILE; the
    /// event itself names the tile concerned.
    /// </summary>
    private static readonly ParamType[] TileUnlockedParams = { ParamType.PLAYER_ID, ParamType.PLATFORM, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.IS_SOUND_ON, ParamType.FAVORITE_SONG_TITLE, ParamType.COUNT_UNLOCKED_TILES, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };
    private static readonly ParamType[] TileChangedParams = { ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.SESSION_COUNT_PLAY, ParamType.PLATFORM, ParamType.PLAYER_ID, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT, ParamType.IS_SOUND_ON, ParamType.FAVORITE_SONG_TITLE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };
    /// <summary>
    /// The jewel events carry the balance both before and after the change, so the wallet has to
    /// have recorded the earlier balance in the temp box by the time the event is built.
    /// </summary>
    private static readonly ParamType[] JewelEarnedParams = { ParamType.PLAYER_ID, ParamType.PLATFORM, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.IS_SOUND_ON, ParamType.TILE, ParamType.FAVORITE_SONG_TITLE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD, ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT, ParamType.PLAYER_JEWEL_BALANCE_AFTER_EVENT, ParamType.PLAYER_DAYS_SINCE_INSTALL };
    private static readonly ParamType[] JewelConsumedParams = { ParamType.PLAYER_ID, ParamType.PLATFORM, ParamType.PLAYER_TOTAL_PLAY_COUNT, ParamType.PLAYER_DAYS_SINCE_INSTALL, ParamType.PLAYER_JEWEL_BALANCE_BEFORE_EVENT, ParamType.PLAYER_JEWEL_BALANCE_AFTER_EVENT, ParamType.IS_SOUND_ON, ParamType.TILE, ParamType.FAVORITE_SONG_TITLE, ParamType.COUNT_UNLOCKED_SONGS, ParamType.DID_PLAYER_EVER_WATCH_REWARD_AD };

    /// <summary>Funnel steps already reported in this run.</summary>
    public readonly List<string> pastStep = new();

    private readonly AppEventTempBox tempBox = new();

    /// <summary>The counters shared with the common parameters; one per running game.</summary>
    public static AppEventTempBox m_TempBox => Inst.tempBox;

    /// <summary>The analytics service; given by the start-up (<see cref="AnalyticsServiceManager"/>), none until then.</summary>
    public IAnalyticsService? Service { get; set; }

    protected override void Awake()
    {
        base.Awake();
        // Falls back to the current world when this manager has none of its own; the song-unlock
        // method chooses its settings the same way, so both use the same store.
        var settings = (World ?? Engine.World.Current).Settings;
        // A fresh installation has neither key, so both counters begin at 0.
        tempBox.UnlockedSongsCount = settings.GetInt(KEY_UNLOCKED_SONGS_COUNT, 0);
        tempBox.RewardAdCount = settings.GetInt(KEY_PLAYER_TOTAL_REWARD_AD_COUNT, 0);
    }

    /// <summary>The readable form of an enumeration name: "_" to spaces, " x " to ":", " y " to "-", " z " to "+"; "NULL" is "N/A".</summary>
    public static string GetLogTypeString(string enumString)
    {
        // Only the exact text "NULL" is special; it is checked first, as the replacements would
        // leave it unchanged.
        if (enumString == "NULL")
        {
            return NA;
        }
        // Underscores must go first, because the later patterns look for spaces around the letter:
        // "A_x_B" becomes "A x B" and then "A:B".
        return enumString.Replace("_", " ").Replace(" x ", ":").Replace(" y ", "-").Replace(" z ", "+");
    }

    public void SendAppEventInitialLaunchFunnel(int stepIndex, int param, string songTitle, int songNumber)
    {
        // With no player offered, or outside the very first session of a first player, the funnel
        // stays silent and pastStep is left untouched.
        if (Managers.Offering<IEventPlayer>() is not { } player || !player.IsFirstPlayer || !player.IsFirstSession)
        {
            return;
        }
        // A number without an entry, such as 8, gives an empty label instead of an exception.
        var step = IntialLaunchFunnel_Steps_Dic.TryGetValue(stepIndex, out var text) ? text : "";
        // Game start and end may be reported many times in the session, so they bypass pastStep;
        // every other step goes through the once-only check.
        if (step == StepGameStarted || step == StepGameEnded)
        {
            // The first game already reports its own steps (04 to 06).
            if (player.TotalPlayCount == 1)
            {
                return;
            }
        }
        else
        {
            if (pastStep.Contains(step))
            {
                return;
            }
            // Recorded in memory only, which is enough because the funnel covers a single session.
            pastStep.Add(step);
        }
        // Subtracting DateTime values ignores their kind, so the player's launch time has to be in
        // UTC as well, or the result is off by the time zone.
        var elapsed = (Utils.UtcNow - player.AppLaunchTime).TotalSeconds;
        var parameters = NewParameters(FunnelParams);
        parameters["STEP"] = step;
        // Only the song-unlock step carries the caller's number; for all others param is ignored
        // and the text "N/A" is sent, so this entry is an integer or a text depending on the step.
        parameters["PARAMETER"] = step == StepUnlockSong ? param : NA;
        // The cast cuts off the fraction: after 12.9 seconds this entry holds 12, while the
        // event's value to sum keeps 12.9.
        parameters["TIME_ELAPSED_SINCE_LAUNCH_IN_SECONDS"] = (int)elapsed;
        parameters["SONG_TITLE"] = songTitle;
        parameters["SONG_NUMBER"] = songNumber;
        SendAppEvent("INITIAL_LAUNCH_FUNNEL", (float)elapsed, parameters);
    }

    public void SendAppEventAdRewardConversionRate(AdPlacement placement, AdRewardReachedStep step)
    {
        var parameters = NewParameters(AdParams);
        parameters["AD_PLACEMENT"] = GetLogTypeString(placement.ToString());
        // The steps count from 0 but are logged from 1, so Completed (2) becomes "3. Completed"
        // and the labels sort in the order a player reaches them.
        parameters["AD_COMPLETED_STEP_REACHED"] = ((int)step + 1) + ". " + GetLogTypeString(step.ToString());
        // Completed offers count 1 and earlier steps 0, so summing the values gives the number of
        // completed offers.
        SendAppEvent("AD_REWARD_CONVERSION_RATE", step == AdRewardReachedStep.Completed ? 1f : 0f, parameters);
    }

    public void SendAppEventAdRewardWatchingCompleted(AdPlacement placement)
    {
        var parameters = NewParameters(AdParams);
        parameters["AD_PLACEMENT"] = GetLogTypeString(placement.ToString());
        // A null value to sum means the event has no amount of its own; the service then receives
        // only the parameters.
        SendAppEvent("AD_REWARD_WATCHING_COMPLETED", null, parameters);
    }

    public void SendAppEventGameStarted(string songTitle, int songNumber)
    {
        var parameters = NewParameters(GameStartedParams);
        // A song counts as cleared once its stored high score is above 0. This and the base BPM
        // are read from the current song, while title and number come from the caller, so the call
        // must be made while that song is still current.
        parameters["DID_EVER_CLEAR_BEFORE"] = YesNo(AppEventCommonParameters.CurrentSongHighestScore() > 0);
        parameters["BPM_BASE"] = AppEventCommonParameters.CurrentSongBaseBPM();
        parameters["SONG_TITLE"] = songTitle;
        parameters["SONG_NUMBER"] = songNumber;
        parameters["SONG_LIKE"] = YesNo(AppEventCommonParameters.CurrentSongLiked());
        SendAppEvent("GAME_STARTED", null, parameters);
    }

    public void SendAppEventGameEnded(int tier, int score, int curBPM, int retryCount, int rewardedJewelCount, int prevHighScore, string songTitle, int songNumber)
    {
        var parameters = NewParameters(GameEndedParams);
        parameters["END_STATE"] = EndState(tier);
        // The flag is YES from tier 2 on, whereas EndState changes its text only at tier 3: tier 2
        // gives "3 Star" together with YES.
        parameters["IS_ENDLESS_MODE"] = YesNo(tier >= 2);
        parameters["BPM_FINAL"] = curBPM;
        parameters["BPM_BASE"] = AppEventCommonParameters.CurrentSongBaseBPM();
        parameters["SCORE"] = score;
        parameters["COUNT_CONTINUED"] = retryCount;
        parameters["DID_COUNTINUE"] = YesNo(retryCount > 0);
        parameters["JEWEL_REWARDED"] = rewardedJewelCount;
        // An earlier best of 0 means there is nothing to beat, hence "N/A". Otherwise the score
        // must be strictly higher: 500 then 800 gives YES, 500 then 500 gives NO.
        parameters["IS_HIGH_SCORE"] = prevHighScore == 0 ? NA : YesNo(prevHighScore < score);
        parameters["SONG_TITLE"] = songTitle;
        parameters["SONG_NUMBER"] = songNumber;
        // The score becomes a float here, which is exact only up to 16,777,216; the SCORE entry
        // keeps the full integer.
        SendAppEvent("GAME_ENDED", score, parameters);
    }

    public void SendAppEventGameContinued(int tier, int curBPM, int retryCount, string costType, int costInJewel, string songTitle, int songNumber)
    {
        var parameters = NewParameters(GameContinuedParams);
        parameters["END_STATE"] = EndState(tier);
        parameters["IS_ENDLESS_MODE"] = YesNo(tier >= 2);
        parameters["BPM_CURRENT"] = curBPM;
        parameters["BPM_BASE"] = AppEventCommonParameters.CurrentSongBaseBPM();
        // Sent exactly as the caller counts it; nothing is added here for the continue being
        // reported.
        parameters["COUNT_CONTINUED_SO_FAR"] = retryCount;
        parameters["COST_TYPE"] = costType;
        parameters["COST_IN_JEWELS"] = costInJewel;
        parameters["DID_EVER_CLEAR_BEFORE"] = YesNo(AppEventCommonParameters.CurrentSongHighestScore() > 0);
        parameters["SONG_TITLE"] = songTitle;
        parameters["SONG_NUMBER"] = songNumber;
        SendAppEvent("GAME_CONTINUED", null, parameters);
    }

    /// <summary>Counts the unlocked song (stored at once) and reports it.</summary>
    public void SendAppEventSongUnlocked(string costType, int costInJewel, string songTitle, int songNumber, string where)
    {
        // Raised and stored before the parameters are built, so whatever reads the counter for
        // this event already includes the new song. Both happen even if the event is then dropped.
        tempBox.UnlockedSongsCount += 1;
        (World ?? Engine.World.Current).Settings.SetInt(KEY_UNLOCKED_SONGS_COUNT, tempBox.UnlockedSongsCount);
        var parameters = NewParameters(SongUnlockedParams);
        parameters["COST_TYPE"] = costType;
        parameters["COST_IN_JEWELS"] = costInJewel;
        parameters["SONG_TITLE"] = songTitle;
        parameters["SONG_NUMBER"] = songNumber;
        parameters["WHERE"] = where;
        SendAppEvent("SONG_UNLOCKED", null, parameters);
    }

    public void SendAppEventTileUnlocked(string costType, int costInJewel, string tileTitle, int tileNumber)
    {
        // Unlike a song unlock, this changes no counter; the method only reports.
        var parameters = NewParameters(TileUnlockedParams);
        parameters["COST_TYPE"] = costType;
        parameters["COST_IN_JEWELS"] = costInJewel;
        parameters["TILE_NAME"] = tileTitle;
        parameters["TILE_NUMBER"] = tileNumber;
        SendAppEvent("TILE_UNLOCKED", null, parameters);
    }

    public void SendAppEventTileChanged(int prevTileIndex, int curTileIndex)
    {
        // The two indexes are not compared, so a caller that wants only real changes reported must
        // check that first.
        var parameters = NewParameters(TileChangedParams);
        parameters["TILE_TYPE_BEFORE"] = prevTileIndex;
        parameters["TILE_TYPE_NEW"] = curTileIndex;
        SendAppEvent("TILE_CHANGED", null, parameters);
    }

    public void SendAppEventJewelEarned(EarnedBy earnedBy, int howManyJewels)
    {
        var parameters = NewParameters(JewelEarnedParams);
        parameters["HOW_MANY_JEWELS"] = howManyJewels;
        parameters["EARNED_BY"] = GetLogTypeString(earnedBy.ToString());
        // The amount goes out twice, as the value to sum for totals and as a parameter for
        // breakdowns.
        SendAppEvent("JEWEL_EARNED", howManyJewels, parameters);
    }

    public void SendAppEventJewelConsumed(Category category, int howManyJewels)
    {
        // The amount is passed on with the sign the caller gives it; only the event name tells
        // spending from earning.
        var parameters = NewParameters(JewelConsumedParams);
        parameters["CATEGORY"] = GetLogTypeString(category.ToString());
        parameters["HOW_MANY_JEWELS"] = howManyJewels;
        SendAppEvent("JEWEL_CONSUMED", howManyJewels, parameters);
    }

    /// <summary>The common send step: drops the event while the service is not initialised, stamps the content version.</summary>
    public void SendAppEvent(string appEventName, float? valueToSum, Dictionary<string, object>? parameters)
    {
        // Read once, so the check and the call below use the same service even if the property is
        // set in between.
        var service = Service;
        if (service == null || !service.IsInitialized)
        {
            return;
        }
        if (parameters != null)
        {
            // Writes into the caller's dictionary and replaces an entry of the same name, so a
            // caller cannot set its own version. Events without parameters go out without one.
            parameters["VERSION_MOBILE_CLIENT"] = GlobalSetting.ConfigData.AppContentVersion;
        }
        service.LogEvent(appEventName, valueToSum, parameters);
    }

    /// <summary>"Failed" below the first star, "N Star" for the stars, "Endless Mode" from the first crown.</summary>
    public static string EndState(int tier)
    {
        if (tier < 0)
        {
            return "Failed";
        }
        // Tiers count from 0: 0 is "1 Star", 2 is "3 Star", and 3 or more is "Endless Mode".
        return tier <= 2 ? (tier + 1) + " Star" : "Endless Mode";
    }

    private static string YesNo(bool value) => value ? YES : NO;

    private static Dictionary<string, object> NewParameters(ParamType[] common)
    {
        // A new dictionary for each event, because the caller goes on to fill it. The caller's
        // entries are set by key afterwards, so they replace a common value of the same name
        // instead of failing.
        var parameters = new Dictionary<string, object>();
        AppEventCommonParameters.SetCommonParamList(parameters, common);
        return parameters;
    }
}
