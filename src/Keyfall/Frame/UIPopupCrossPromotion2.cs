/*
 * Builds one button per usable configured title and opens the matching address when it is pressed.
 * The constructor fills the name-to-address map and the button grid together, and each button
 * passes its own name back to OnPressCrossPromotion. That handler closes the dialog, then leaves
 * the address check and the opening to UIPopupCrossPromotion.OpenWebLink.
 */
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>A dialog listing the publisher's promoted titles, each by a fixed link.</summary>
public sealed class UIPopupCrossPromotion2 : Popup
{
    /// <summary>The most titles the list shows.</summary>
    public const int MaxTitles = 6;

    private readonly Dictionary<string, string> dicUrl = new(StringComparer.Ordinal);

    public UIPopupCrossPromotion2() : base("UIPopupCrossPromotion2")
    {
        var layout = new MessageLayout(this, "XPM_TITLE", "More games", "XPM_LIST_DESC", "Pick a game to try:");
        layout.Message.Position = new Vector2(0f, 150f);
        layout.Message.Size = new Vector2(520f, 60f);
        layout.AddClose(OnEventClose);
        var slot = 0;
        foreach (var (name, address) in PublisherConfig.Current.CrossPromotionTitles)
        {
            // Skipped entries use up no slot, so the grid has no gaps.
            if (slot == MaxTitles || string.IsNullOrWhiteSpace(name) || string.IsNullOrEmpty(address))
            {
                continue;
            }
            dicUrl[name] = address;
            var title = name;
            var button = layout.Panel.Add(UiKit.TextButton("Btn" + slot, UiKit.ButtonStyle.Blue, name, new Vector2(250f, 80f), 30f));
            // Two columns, filled row by row through integer division: slot 3 gives x = 135 and y
            // = 60 - 1 * 100 = -40.
            button.Position = new Vector2(slot % 2 == 0 ? -135f : 135f, 60f - slot / 2 * 100f);
            button.Clicked += () => OnPressCrossPromotion(title);
            slot++;
        }
    }

    /// <summary>The promoted titles by short name.</summary>
    public IReadOnlyDictionary<string, string> Titles => dicUrl;

    public void OnPressCrossPromotion(string name)
    {
        UISound.Play(UISound.Click);
        var world = World!;
        // The base close is called because this class's override would sound a second click.
        base.OnEventClose();
        if (dicUrl.TryGetValue(name, out var link))
        {
            UIPopupCrossPromotion.OpenWebLink(world, link);
        }
    }

    public override void OnEventClose()
    {
        UISound.Play(UISound.Click);
        base.OnEventClose();
    }
}
