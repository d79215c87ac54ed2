using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The texts of the device's language: the language table's column for that language, loaded once
/// when the manager is set up, and the font rule (Chinese and Japanese on the CJK family).
/// </summary>
public sealed class LocalizingStringManager : ManagerSingleton<LocalizingStringManager>
{
    public const string SheetName = "LangSheet";

    private readonly Dictionary<string, string> dicStringByKey = new(StringComparer.Ordinal);
    private SystemLanguage? _language;

    /// <summary>The font family used for Chinese and Japanese.</summary>
    public string FontJapanese { get; set; } = "TextJapanese";

    /// <summary>The ordinary text family; kept for screens, not applied by any operation.</summary>
    public string FontDefault { get; set; } = Label.DefaultFont;

    /// <summary>The language of this run: the device's (with the command line's override), unless set before set-up.</summary>
    public SystemLanguage Language
    {
        get => _language ??= World != null ? DeviceLanguage.FromTag(World.Device.LanguageTag) : DeviceLanguage.System();
        set => _language = value;
    }

    public bool UsesJapaneseFont => Language is SystemLanguage.Japanese or SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    public int Count => dicStringByKey.Count;

    protected override void Awake()
    {
        base.Awake();
        Load(DataTable.Load<LangSheetData>(SheetName, World?.AssetsFolder));
    }

    /// <summary>Fills the map from rows in table order; a key met again takes its later row's text.</summary>
    public void Load(IReadOnlyList<LangSheetData> rows)
    {
        dicStringByKey.Clear();
        var language = Language;
        foreach (var row in rows)
        {
            if (row.key.Length == 0)
            {
                continue;
            }
            dicStringByKey[row.key] = row.TextFor(language) ?? "";
        }
        Log.Info("language : " + language + ", " + dicStringByKey.Count + " texts");
    }

    public string GetLangValue(string key)
    {
        if (key != null && dicStringByKey.TryGetValue(key, out var text))
        {
            return text;
        }
        Log.Info("key is null : " + key);
        return "";
    }

    public bool HasKey(string key) => dicStringByKey.ContainsKey(key);

    /// <summary>The bold family of Chinese and Japanese titles.</summary>
    public string FontJapaneseDisplay { get; set; } = "DisplayJapanese";

    /// <summary>Chinese and Japanese get the CJK family (titles its bold one); every other language keeps the designed font.</summary>
    public void SetFont(Label text)
    {
        if (UsesJapaneseFont)
        {
            text.Font = text.Font == DisplayFont || text.Font == FontJapaneseDisplay ? FontJapaneseDisplay : FontJapanese;
        }
    }

    private const string DisplayFont = "Display";

    public void SetLangValue(Label text, string key)
    {
        SetFont(text);
        text.Text = GetLangValue(key);
    }
}
