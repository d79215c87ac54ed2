using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The collection of tile skins: the skin table merged with what the player has unlocked, and the
/// operations that unlock skins and count watched videos. Skin k is row k of the table.
/// </summary>
public sealed class TileData : ManagerSingleton<TileData>
{
    public const string KEY_LIST_LOCK = "TileLock";
    public const string KEY_LIST_AD_COUNT = "TileAdCount";

    /// <summary>How a skin is obtained; a skin is owned exactly when it is <see cref="Free"/>.</summary>
    public enum TileLockType
    {
        None = -1,
        Free = 0,
        Ad = 1,
        Jewel = 2,
    }

    /// <summary>Picture names of each skin (entry k - 1 is skin k): lobby, single tile and long tile.</summary>
    public readonly List<string> listLobbyTileSprite = new();
    public readonly List<string> listSingleTileSprite = new();
    public readonly List<string> listLongTileSprite = new();

    public readonly List<TileSheetCustomData> listTileSheetData = new();
    public readonly Dictionary<int, TileSheetCustomData> dicTileSheetData = new();

    private List<TileSheetData> tileDatas = new();

    /// <summary>The arrays as stored, so that entries of skins the table lacks today are written back as they were.</summary>
    private int[] _storedLocks = Array.Empty<int>();
    private int[] _storedAdCounts = Array.Empty<int>();

    public IReadOnlyList<TileSheetData> TileDatas => tileDatas;

    public int Count => listTileSheetData.Count;

    private ISettingsStore Settings => (World ?? Engine.World.Current).Settings;

    protected override void Awake()
    {
        base.Awake();
        // Skin k is row k, so the table ends before a row that cannot be read.
        Load(DataTable.UpToFirstBadRow(DataTable.LoadRows<TileSheetData>("TileSheet", (World ?? Engine.World.Current).AssetsFolder), "TileSheet"));
    }

    /// <summary>Builds the live skins from the table rows, then applies the stored unlocks and video counts.</summary>
    public void Load(List<TileSheetData> rows)
    {
        tileDatas = rows;
        listTileSheetData.Clear();
        dicTileSheetData.Clear();
        listLobbyTileSprite.Clear();
        listSingleTileSprite.Clear();
        listLongTileSprite.Clear();
        for (var k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            if (row.Index != k + 1)
            {
                Log.Warn("TileSheet row " + (k + 1) + " has Index " + row.Index);
            }
            var skin = new TileSheetCustomData(row, ParseLockType(row.Locktype, row.Index));
            listTileSheetData.Add(skin);
            dicTileSheetData[row.Index] = skin;
            var name = (k + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            listLobbyTileSprite.Add("skins/" + name + "_lobby");
            listSingleTileSprite.Add("skins/" + name + "_tile");
            listLongTileSprite.Add("skins/" + name + "_long");
        }
        var locks = _storedLocks = Settings.GetIntArray(KEY_LIST_LOCK);
        for (var i = 0; i < locks.Length && i < listTileSheetData.Count; i++)
        {
            // Only unlocks survive: a skin the table now makes free stays free whatever was stored.
            if (locks[i] == (int)TileLockType.Free)
            {
                listTileSheetData[i].LockType = TileLockType.Free;
            }
        }
        var adCounts = _storedAdCounts = Settings.GetIntArray(KEY_LIST_AD_COUNT);
        for (var i = 0; i < adCounts.Length && i < listTileSheetData.Count; i++)
        {
            if (adCounts[i] != -1)
            {
                var skin = listTileSheetData[i];
                skin.AdCount = adCounts[i];
                // Every video it needed was watched: owned, even where an older build stored the
                // count without the unlock.
                if (skin.LockType == TileLockType.Ad && skin.AdCount <= 0)
                {
                    skin.LockType = TileLockType.Free;
                }
            }
        }
    }

    /// <summary>Makes skin <paramref name="index"/> owned and stores every skin's lock state; false for a number outside the table.</summary>
    public bool SetUnlock(int index)
    {
        if (!IsValid(index))
        {
            Log.Warn("SetUnlock : no tile skin " + index);
            return false;
        }
        listTileSheetData[index - 1].LockType = TileLockType.Free;
        _storedLocks = Merge(_storedLocks, static skin => (int)skin.LockType);
        Settings.SetIntArray(KEY_LIST_LOCK, _storedLocks);
        return true;
    }

    /// <summary>Sets the videos still needed for skin <paramref name="index"/> and stores every skin's count.</summary>
    public bool SetUnlockForAdCount(int index, int count)
    {
        if (!IsValid(index))
        {
            Log.Warn("SetUnlockForAdCount : no tile skin " + index);
            return false;
        }
        listTileSheetData[index - 1].AdCount = count;
        _storedAdCounts = Merge(_storedAdCounts, static skin => skin.AdCount);
        Settings.SetIntArray(KEY_LIST_AD_COUNT, _storedAdCounts);
        return true;
    }

    /// <summary>The table's video count of a skin, unchanged by watched videos; 0 for a number outside the table.</summary>
    public int GetSheetAdCount(int index) => IsValid(index) ? tileDatas[index - 1].Count : 0;

    public bool OwnedTile(int index) => dicTileSheetData.TryGetValue(index, out var skin) && skin.LockType == TileLockType.Free;

    /// <summary>
    /// Buys a jewel skin: spends its price, unlocks and selects it, and reports the unlock. False, with
    /// nothing changed, when the skin is not a jewel skin or the balance is short.
    /// </summary>
    public bool UnlockByJewel(int index)
    {
        if (!dicTileSheetData.TryGetValue(index, out var skin) || skin.LockType != TileLockType.Jewel || !IsValid(index))
        {
            return false;
        }
        // The jewels, the unlock and the selection are stored together or not at all.
        var bought = Settings.RunInTransaction(() =>
        {
            if (!PlayerDataManager.Inst.DecreaseJewel(skin.Price, AppEventManager.Category.Unlock_Tile))
            {
                return false;
            }
            SetUnlock(index);
            PlayerDataManager.Inst.SetTileIndex(index);
            return true;
        });
        if (bought)
        {
            AppEventManager.Inst.SendAppEventTileUnlocked("Jewel", skin.Price, TileTitle(index), index);
        }
        return bought;
    }

    /// <summary>
    /// Counts one rewarded video watched for a video skin and reports it; at the last video needed the
    /// skin is unlocked and selected. Returns whether the skin is now owned.
    /// </summary>
    public bool CountVideoForUnlock(int index)
    {
        if (!dicTileSheetData.TryGetValue(index, out var skin) || skin.LockType != TileLockType.Ad || !IsValid(index))
        {
            return OwnedTile(index);
        }
        // The last video's count and the unlock it earns are stored together.
        var unlocked = Settings.RunInTransaction(() =>
        {
            SetUnlockForAdCount(index, skin.AdCount - 1);
            if (skin.AdCount > 0)
            {
                return false;
            }
            SetUnlock(index);
            PlayerDataManager.Inst.SetTileIndex(index);
            return true;
        });
        AppEventManager.Inst.SendAppEventTileUnlocked("AD", 0, TileTitle(index), index);
        return unlocked;
    }

    /// <summary>The skin's name in the player's language.</summary>
    public static string TileTitle(int index) => LocalizingStringManager.Inst.GetLangValue("CAT_NAME_" + index);

    /// <summary>The number of skins the player owns.</summary>
    public int OwnedCount()
    {
        var owned = 0;
        foreach (var skin in listTileSheetData)
        {
            if (skin.LockType == TileLockType.Free)
            {
                owned++;
            }
        }
        return owned;
    }

    /// <summary>Every skin's value in table order, then the stored entries of skins beyond the table: never fewer than were stored.</summary>
    private int[] Merge(int[] stored, Func<TileSheetCustomData, int> value)
    {
        var values = new int[Math.Max(stored.Length, listTileSheetData.Count)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = i < listTileSheetData.Count ? value(listTileSheetData[i]) : stored[i];
        }
        return values;
    }

    private bool IsValid(int index) => index >= 1 && index <= listTileSheetData.Count;

    private static TileLockType ParseLockType(string text, int index)
    {
        if (Enum.TryParse<TileLockType>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) && !int.TryParse(text, out _))
        {
            return value;
        }
        // A data error of the table: the skin cannot be obtained rather than being given away.
        Log.Warn("TileSheet skin " + index + " has an unknown Locktype : " + text);
        return TileLockType.None;
    }
}
