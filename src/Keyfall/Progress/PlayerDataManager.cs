// Progress/ sits above Services/: the profile, wallet, skins, quests, daily rewards and the top menu.
// It uses Common/, Chart/ and Services/.
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The player's profile: the jewel wallet, the selected tile skin, play counts, first-run flags, the
/// sound switch, the device identifier and the option table. Every change is stored at once; every
/// change of the balance goes through <see cref="IncreaseJewel"/> or <see cref="DecreaseJewel"/>.
/// </summary>
public sealed class PlayerDataManager : ManagerSingleton<PlayerDataManager>, IEventPlayer
{
    public const string KEY_JEWEL = "JewelCount";
    public const string KEY_TILE_INDEX = "TileIndex";
    public const string KEY_CONVERTED_TILE_INDEX = "ConvertedTileIndex";
    public const string KEY_PLAY_COUNT = "PlayCount";
    public const string KEY_FIRST_PLAY = "FirstPlay";
    public const string KEY_IS_TUTORIAL_SHOWN = "IsTutorialShown";
    public const string KEY_DEVICE = "Device";
    public const string KEY_LAST_DAILY_BONUS = "LastDailyBonus";
    public const string KEY_REMAIN_DAILY_BONUS = "RemainDailyBonus";
    public const string KEY_KOR_THANKS_GIVING = "KorThanksGiving";

    public const string OptionDailyBonusFree = "DAILY_BONUS_REWARD_FREE_JEWEL_COUNT";
    public const string OptionDailyBonusAd = "DAILY_BONUS_REWARD_AD_JEWEL_COUNT_1";
    public const string OptionDailyQuestAllClear = "DAILY_QUEST_ALL_CLEAR_REWARD_JEWEL_COUNT";

    public const int DefaultJewelCount = 25;

    /// <summary>The two skins of the holiday gift.</summary>
    public const int HolidaySkinA = 21;
    public const int HolidaySkinB = 28;

    /// <summary>A pause of this many minutes or more ends the first session.</summary>
    public const int SessionTimeMinute = 30;

    /// <summary>Jewels of the first (free) and the second (video) daily bonus; its length is the bonuses per day.</summary>
    public readonly int[] dailyBonusRewardJewelCounts = new int[2];

    /// <summary>The whole option table, option name to value text, in table order.</summary>
    public readonly Dictionary<string, string> dicOptions = new();

    public int dailyQuestAllClearRewardJewelCount;

    private string deviceID = "";
    private bool isOnSoundEffect = true;

    public PlayerDataManager()
    {
        AppLaunchTime = Utils.UtcNow;
    }

    public int JewelCount { get; private set; }

    /// <summary>The selected skin; setting it alone lasts for this run, <see cref="SetTileIndex"/> also stores it.</summary>
    public int TileIndex { get; set; }

    /// <summary>Games started over the life of the installation.</summary>
    public int TotalPlayCount { get; set; }

    /// <summary>True only in the run that created the profile.</summary>
    public bool IsFirstPlayer { get; private set; }

    /// <summary>Starts as <see cref="IsFirstPlayer"/>; cleared for good after a long pause.</summary>
    public bool IsFirstSession { get; set; }

    /// <summary>Cleared when the player first presses the normal start button in this run.</summary>
    public bool IsFirstPlayBySession { get; set; } = true;

    /// <summary>The launch moment (UTC) that analytics measure elapsed time from.</summary>
    public DateTime AppLaunchTime { get; }

    /// <summary>Whether sound effects play; on at every start, switched from the top menu for the run.</summary>
    public bool IsOnSoundEffect
    {
        get => isOnSoundEffect;
        set
        {
            isOnSoundEffect = value;
            var world = World ?? Engine.World.Current;
            world.Sound.EffectsOn = value;
        }
    }

    public bool IsTutorialShown
    {
        get => Settings.GetBool(KEY_IS_TUTORIAL_SHOWN, false);
        set => Settings.SetBool(KEY_IS_TUTORIAL_SHOWN, value);
    }

    private ISettingsStore Settings => (World ?? Engine.World.Current).Settings;

    protected override void Awake()
    {
        base.Awake();
        UIManager.Inst.ApplicationResumed += OnApplicationResumed;
        var settings = Settings;
        JewelCount = settings.GetInt(KEY_JEWEL, DefaultJewelCount);
        if (JewelCount < 0)
        {
            // No operation leaves a balance below nothing; a damaged value counts as an empty wallet.
            Log.Warn("stored JewelCount below 0 : " + JewelCount + ", read as 0");
            JewelCount = 0;
        }
        TileIndex = settings.GetInt(KEY_TILE_INDEX, 1);
        Log.Info("saved TileIndex : " + TileIndex);
        if (settings.GetInt(KEY_CONVERTED_TILE_INDEX, 0) == 0)
        {
            // Skin numbers moved up by one in an update; every installation shifts its choice once.
            settings.SetInt(KEY_CONVERTED_TILE_INDEX, 1);
            TileIndex += 1;
            settings.SetInt(KEY_TILE_INDEX, TileIndex);
        }
        IsOnSoundEffect = true;
        TotalPlayCount = settings.GetInt(KEY_PLAY_COUNT, 0);
        var firstPlay = settings.GetInt(KEY_FIRST_PLAY, 1);
        IsFirstPlayer = firstPlay == 1;
        IsFirstSession = IsFirstPlayer;
        if (IsFirstPlayer)
        {
            settings.SetInt(KEY_FIRST_PLAY, 0);
        }
        LoadDataSheetOption();
    }

    protected override void OnDestroy()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Inst.ApplicationResumed -= OnApplicationResumed;
        }
    }

    /// <summary>A pause of a session's length or more ends the first session.</summary>
    private void OnApplicationResumed(TimeSpan away)
    {
        if (away.TotalMinutes >= SessionTimeMinute)
        {
            IsFirstSession = false;
        }
    }

    /// <summary>Adds jewels and reports why; false, changing nothing, unless the amount is above 0.</summary>
    public bool IncreaseJewel(int incJewel, AppEventManager.EarnedBy earnedBy)
    {
        if (incJewel <= 0)
        {
            Log.Warn("IncreaseJewel refused : " + incJewel + " for " + earnedBy);
            return false;
        }
        AppEventManager.m_TempBox.jewelBalanceBeforeEvent = JewelCount;
        // A balance cannot grow past what it can hold; the jewels beyond are not worth a broken wallet.
        JewelCount = (int)Math.Min(int.MaxValue, (long)JewelCount + incJewel);
        Settings.SetInt(KEY_JEWEL, JewelCount);
        AppEventManager.Inst.SendAppEventJewelEarned(earnedBy, incJewel);
        return true;
    }

    /// <summary>Spends jewels when the amount is above 0 and the balance covers it; otherwise changes, stores and reports nothing.</summary>
    public bool DecreaseJewel(int decJewel, AppEventManager.Category category)
    {
        if (decJewel <= 0)
        {
            Log.Warn("DecreaseJewel refused : " + decJewel + " for " + category);
            return false;
        }
        if (JewelCount < decJewel)
        {
            return false;
        }
        AppEventManager.m_TempBox.jewelBalanceBeforeEvent = JewelCount;
        JewelCount -= decJewel;
        Settings.SetInt(KEY_JEWEL, JewelCount);
        AppEventManager.Inst.SendAppEventJewelConsumed(category, decJewel);
        return true;
    }

    public void SetTileIndex(int index)
    {
        TileIndex = index;
        Settings.SetInt(KEY_TILE_INDEX, index);
    }

    public void SetPlayCount() => Settings.SetInt(KEY_PLAY_COUNT, TotalPlayCount);

    int IEventPlayer.OwnedTileCount => TileData.Inst.OwnedCount();

    /// <summary>A stable identifier of this installation, fixed on first use.</summary>
    public string GetDeviceID()
    {
        if (deviceID.Length == 0)
        {
            deviceID = Settings.GetString(KEY_DEVICE, "");
        }
        if (deviceID.Length == 0)
        {
            deviceID = (World ?? Engine.World.Current).Device.UniqueIdentifier;
            Settings.SetString(KEY_DEVICE, deviceID);
        }
        return deviceID;
    }

    /// <summary>Daily bonuses left today; a new calendar day resets the count.</summary>
    public int GetDailyBonusRemainCount()
    {
        var bonusesPerDay = dailyBonusRewardJewelCounts.Length;
        var text = Settings.GetString(KEY_LAST_DAILY_BONUS, "");
        var last = text.Length == 0 ? Utils.Now.AddDays(-1) : Utils.ParseStoredText(text, Utils.Now.AddDays(-1));
        if (Utils.IsDifferentDay(last))
        {
            Settings.SetInt(KEY_REMAIN_DAILY_BONUS, bonusesPerDay);
            return bonusesPerDay;
        }
        return Math.Clamp(Settings.GetInt(KEY_REMAIN_DAILY_BONUS, bonusesPerDay), 0, bonusesPerDay);
    }

    /// <summary>Pays today's next daily bonus: first the free one, then the video one. False, paying nothing, when none is left.</summary>
    public bool RecvDailyBonus()
    {
        // The count is read through the day test, so a bonus left over from yesterday never pays out of range.
        var remain = GetDailyBonusRemainCount();
        if (remain <= 0)
        {
            return false;
        }
        // The moment, the jewels and the count left are stored together: a bonus is never paid twice or lost.
        Settings.RunInTransaction(() =>
        {
            Settings.SetString(KEY_LAST_DAILY_BONUS, Utils.ToStoredText(Utils.Now));
            IncreaseJewel(dailyBonusRewardJewelCounts[dailyBonusRewardJewelCounts.Length - remain], AppEventManager.EarnedBy.Daily_Bonus);
            Settings.SetInt(KEY_REMAIN_DAILY_BONUS, remain - 1);
        });
        return true;
    }

    /// <summary>The jewels the next daily bonus of today pays; 0 when none is left.</summary>
    public int NextDailyBonusJewelCount()
    {
        var remain = GetDailyBonusRemainCount();
        return remain <= 0 ? 0 : dailyBonusRewardJewelCounts[dailyBonusRewardJewelCounts.Length - remain];
    }

    /// <summary>
    /// Where a holiday offer would open: the lobby after a run's first game and the jewels-received
    /// dialog after a daily bonus pass here. No holiday offer is scheduled, so nothing opens.
    /// </summary>
    public void CheckKorThanksGivingDayPopup()
    {
    }

    /// <summary>The holiday gift: for a video, skins 21 and 28 for good and 28 drawn for the rest of the run.</summary>
    public void RecvKorThanksGivingDay() =>
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Kor_Thanks_Giving_Day, OnKorThanksGivingDayRewarded, null);

    private void OnKorThanksGivingDayRewarded()
    {
        var popups = PopupManager.Inst;
        popups.CurrentPopup?.OnEventClose();
        var tiles = TileData.Inst;
        Settings.RunInTransaction(() =>
        {
            Settings.SetBool(KEY_KOR_THANKS_GIVING, true);
            tiles.SetUnlock(HolidaySkinA);
            tiles.SetUnlock(HolidaySkinB);
        });
        TileIndex = HolidaySkinB;
        TileSelectorRefresh?.Invoke();
        popups.Open(PopupType.PopupKoreaThanksGivingDayReward);
    }

    /// <summary>The lobby's tile selector refreshes itself through this after the holiday gift changed the skins.</summary>
    public Action? TileSelectorRefresh { get; set; }

    /// <summary>(Re)reads the option table and the reward sizes it sets; a value that is not a whole number gives 0.</summary>
    public void LoadDataSheetOption()
    {
        var rows = DataTable.Load<DataSheetData>("DataSheet", (World ?? Engine.World.Current).AssetsFolder);
        dicOptions.Clear();
        foreach (var row in rows)
        {
            dicOptions[row.Key ?? ""] = row.Variable ?? "";
        }
        dailyBonusRewardJewelCounts[0] = OptionInt(OptionDailyBonusFree);
        dailyBonusRewardJewelCounts[1] = OptionInt(OptionDailyBonusAd);
        dailyQuestAllClearRewardJewelCount = OptionInt(OptionDailyQuestAllClear);
    }

    /// <summary>An option as a whole number; the fallback when it is missing or not a whole number.</summary>
    public int GetOptionInt(string name, int fallback)
    {
        if (dicOptions.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        Log.Warn("option missing or not a whole number : " + name);
        return fallback;
    }

    private int OptionInt(string name) => GetOptionInt(name, 0);
}
