
namespace Keyfall.Common;

/// <summary>The effect sounds the application frame and its dialogs play, by their index in the sound-effect table.</summary>
public static class UISound
{
    public const SFXIndex Click = SFXIndex.Click;
    public const SFXIndex LobbySignal = SFXIndex.LobbySignal;
    public const SFXIndex LobbySignalChristmas = SFXIndex.LobbySignalChristmas;
    public const SFXIndex GamePlayInLobby = SFXIndex.GamePlayInLobby;
    public const SFXIndex UseJewelInLobby = SFXIndex.UseJewelInLobby;
    public const SFXIndex UseJewelInGame = SFXIndex.UseJewelInGame;
    public const SFXIndex ResultPopupDefault = SFXIndex.ResultPopupDefault;

    public static void Play(SFXIndex sound) => SoundSFX.Play(sound);

    /// <summary>The clip a sound plays.</summary>
    public static string Clip(SFXIndex sound) => SoundSFX.ClipName(sound) ?? "";
}
