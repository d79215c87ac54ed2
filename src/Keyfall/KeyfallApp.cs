using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.L10n;
using Keyfall.Lobby;

namespace Keyfall;

/// <summary>Puts the game into a world: the long-lived managers, the first-load screens, the scenes, and the first scene.</summary>
public static class KeyfallApp
{
    public const string FirstLoadScene = "FirstLoad";
    public const string ManagersNodeName = "Managers";

    public static void Boot(World world, GameOptions options)
    {
        var managers = world.Root.Add(new Node(ManagersNodeName));
        managers.SetAsFirstSibling();
        world.Scenes.Register(FirstLoadScene, static () => new SceneFirstLoad());
        world.Scenes.Register(SceneControlManager.LobbySceneName, static () => new SceneLobby(new UILobby()));
        world.Scenes.Register(SceneControlManager.GameSceneName, static () => new SceneGame());

        // Localisation first: the song catalogue reads its titles while it is set up.
        managers.Add(new LocalizingStringManager { Language = options.Language != null ? DeviceLanguage.FromTag(options.Language) : DeviceLanguage.System() });
        var scenes = managers.Add(new SceneControlManager());
        var popups = managers.Add(new PopupManager());
        var ui = managers.Add(new UIManager());
        managers.Add(new SongData());
        managers.Add(new SongParser());
        FirstLoadScreens.Build(world, scenes, popups, ui);
        managers.Add(new SimplePopupManager());

        world.Scenes.LoadNow(FirstLoadScene);
    }
}
