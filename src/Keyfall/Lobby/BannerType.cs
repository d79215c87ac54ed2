namespace Keyfall.Lobby;

/// <summary>The kinds of lobby banner.</summary>
public enum BannerType
{
    BannerNone = -1,
    BannerUpdate = 0,
    QuestProgress = 1,
    Max = 2,
}
