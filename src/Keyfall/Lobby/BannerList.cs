using Keyfall.Engine;

namespace Keyfall.Lobby;

/// <summary>The banner templates by type: entry i of the template list builds the type in entry i of the type list.</summary>
public sealed class BannerList : Node
{
    private readonly Dictionary<BannerType, Func<Banner>> dicBannerList = new();

    public BannerList(IReadOnlyList<BannerType> listBannerType, IReadOnlyList<Func<Banner>> listBannerObject) : base("BannerList")
    {
        this.listBannerType = listBannerType;
        this.listBannerObject = listBannerObject;
        var count = Math.Min(listBannerType.Count, listBannerObject.Count);
        for (var i = 0; i < count; i++)
        {
            // The first entry of a type wins, as the lists are read in order.
            dicBannerList.TryAdd(listBannerType[i], listBannerObject[i]);
        }
    }

    public IReadOnlyList<BannerType> listBannerType { get; }

    public IReadOnlyList<Func<Banner>> listBannerObject { get; }

    /// <summary>The template of a type, or null when the list has none.</summary>
    public Func<Banner>? GetBanner(BannerType type) => dicBannerList.TryGetValue(type, out var template) ? template : null;

    /// <summary>The banner design data: both kinds the game shows.</summary>
    public static BannerList CreateDefault() => new(
        new[] { BannerType.BannerUpdate, BannerType.QuestProgress },
        new Func<Banner>[] { static () => new BannerUpdateNotification(), static () => new BannerQuestProgress() });
}
