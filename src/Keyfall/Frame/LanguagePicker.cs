using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// The options dialog's page of languages: each of the twelve by its own name, the one in use
/// marked; choosing another stores it and starts the game again in it.
/// </summary>
public sealed class LanguagePicker : Image
{
    public LanguagePicker(Vector2 panelSize) : base("LanguagePicker")
    {
        UiKit.LookOfDialogPanel(this, panelSize);
        Add(UiKit.Text("Title", "Language", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "OPTION_LANGUAGE")).Position = new Vector2(0f, 420f);
        var current = LocalizingStringManager.Inst.Language;
        for (var i = 0; i < GameLanguage.All.Count; i++)
        {
            var (code, language, nameKey) = GameLanguage.All[i];
            var inUse = language == current;
            var button = Add(UiKit.TextButton("Lang_" + code, inUse ? UiKit.ButtonStyle.Green : UiKit.ButtonStyle.Grey, NameOf(language), new Vector2(270f, 96f), 32f));
            // Each name is written in its own language, whatever language the game is in.
            button.FindChild("Text")?.Destroy();
            var label = button.Add(new Label("Text", Texts.Get(nameKey, code)) { Size = new Vector2(250f, 80f), FontSize = 32f, Color = inUse ? Color.White : UiKit.Ink });
            if (inUse)
            {
                label.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
                label.OutlineWidth = 2f;
            }
            button.Position = new Vector2(i % 2 == 0 ? -140f : 140f, 300f - i / 2 * 112f);
            button.Clicked += () => Choose(code);
        }
        var back = Add(UiKit.CloseButton(new Vector2(panelSize.X / 2f - 30f, panelSize.Y / 2f - 30f)));
        back.Clicked += () =>
        {
            UISound.Play(UISound.Click);
            SetActive(false);
        };
    }

    /// <summary>A language's own name for itself.</summary>
    public static string NameOf(SystemLanguage language)
    {
        foreach (var entry in GameLanguage.All)
        {
            if (entry.Language == language)
            {
                return Texts.Get(entry.NameKey, entry.Code);
            }
        }
        return Texts.Get("LANGUAGE_NAME_EN", "English");
    }

    private void Choose(string code)
    {
        UISound.Play(UISound.Click);
        if (!GameLanguage.Choose(World!, code, LocalizingStringManager.Inst.Language))
        {
            SetActive(false);
        }
    }
}
