/*
 * Names the frame's effect clips in one place and hands playback to the shared effect player, so
 * dialogs need only a constant and one call.
 */
namespace Keyfall.Frame;

/// <summary>The effect clips the application frame and its dialogs play, by clip name.</summary>
public static class UISound
{
    /// <summary>
    /// Constants are copied into calling code at compile time, so callers in other assemblies need
    /// rebuilding after a rename.
    /// </summary>
    public const string Click = "Click";
    public const string LobbySignal = "LobbySignal";
    public const string LobbySignalChristmas = "LobbySignalChristmas";
    public const string GamePlayInLobby = "GamePlayInLobby";
    public const string UseJewelInLobby = "UseJewelInLobby";
    public const string UseJewelInGame = "UseJewelInGame";
    public const string ResultPopupDefault = "ResultPopupDefault";
    public const string ResultPopupStar1 = "ResultPopupStar1";
    public const string ResultPopupStar2 = "ResultPopupStar2";
    public const string ResultPopupStar3 = "ResultPopupStar3";
    public const string ResultPopupCrown1 = "ResultPopupCrown1";
    public const string ResultPopupCrown2 = "ResultPopupCrown2";
    public const string ResultPopupCrown3 = "ResultPopupCrown3";

    /// <summary>
    /// Passes the name on unchanged, without comparing it with the constants above.
    /// </summary>
    public static void Play(string clip) => Game.SoundSFX.Play(clip);
}
