using System.Collections;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// The screenshot tour (the --tour option): walks a fresh player through every screen the way a player
/// gets there and asks the host for a picture of each, named after the screen, into one folder; the
/// names are listed in order in shots.txt there. The full walk covers the title, the first-day dialogs,
/// every lobby dialog, a first game with its tutorial, continues, video, bonus time and result, and a
/// second game; the short walk (for other dates and window shapes) only the lobby and a game.
/// </summary>
public sealed class ScreenTour : Node
{
    public const string ListFile = "shots.txt";
    private const float Settle = 0.6f;
    private readonly string _folder;
    private readonly bool _short;
    private int _firstDayDialogs;

    public ScreenTour(string folder, bool shortWalk) : base("ScreenTour")
    {
        _folder = folder;
        _short = shortWalk;
    }

    protected override void Start()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, ListFile), "");
        StartRoutine(Walk());
    }

    private IEnumerator Walk()
    {
        yield return Wait.Seconds(1.2f);
        yield return Shot("title");
        yield return ScreenWalk.UntilLobby();
        if (_short)
        {
            yield return ScreenWalk.CloseFirstDayDialogs(null);
            yield return Shot("lobby");
            yield return FirstGameShort();
        }
        else
        {
            yield return Wait.Seconds(1f);
            yield return Shot("first-day-pile");
            yield return ScreenWalk.CloseFirstDayDialogs(ShotOfDialog);
            yield return Lobby();
            yield return FirstGame();
            yield return AfterFirstGame();
            yield return SecondGame();
        }
        Log.Info("tour finished");
        World!.RequestQuit();
    }

    private IEnumerator ShotOfDialog(Popup popup)
    {
        _firstDayDialogs++;
        yield return Wait.Seconds(Settle);
        var type = popup.popupType.ToString().Replace("Popup", "").ToLowerInvariant();
        yield return Shot("first-day-" + _firstDayDialogs + "-" + type);
    }

    private IEnumerator Lobby()
    {
        yield return Wait.Seconds(1f);
        yield return Shot("lobby");
        var top = UITopMenu.Inst;
        yield return Dialog("quests", top.OnPressButtonDailyQuest);
        yield return Dialog("share", top.OnPressButtonShareWithFriends);
        yield return Dialog("credits", top.OnPressButtonCredits);
        yield return Options(top);
        yield return Compliance("age");
        yield return Compliance("consent");
        yield return Dialog("collection", top.uiTileSelector.OnPressTileSelect);
        yield return Leaderboard("leaderboard-empty");
        var developer = World!.Root.FindInChildren<DeveloperOptionsPanel>(includeInactive: true);
        if (developer != null)
        {
            developer.SetActive(true);
            yield return Wait.Seconds(Settle);
            yield return Shot("developer-options");
            developer.SetActive(false);
        }
        // The video loads on the ad service's own thread, in wall time: a fast machine steps frames quicker than it loads.
        yield return Wait.Until(AdNetworkManager.Inst.IsEnableFullAVIBanner);
        top.objJewelTimeBonus.OnPressViewAD();
        yield return VideoCard("video-free-jewels", watch: false);
        yield return ScrollList(4);
        yield return Shot("lobby-locked-songs");
        yield return ScrollList(0);
    }

    private IEnumerator FirstGame()
    {
        yield return ScreenWalk.PressPlay(1);
        yield return Wait.Seconds(0.25f);
        yield return Shot("loading-fade");
        yield return ScreenWalk.UntilGame();
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup is UIPopupTutorial);
        yield return Wait.Seconds(1.2f);
        yield return Shot("tutorial-1");
        yield return Wait.Seconds(UIPopupTutorial.StepSeconds);
        yield return Shot("tutorial-2");
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup == null);
        yield return Wait.Seconds(Settle);
        yield return Shot("start-row-first-game");
        // The continue by video later needs the next video, which loads in wall time: it is waited for here,
        // where the start row waits for its touch and no game time runs out, however long the load takes.
        yield return Wait.Until(AdNetworkManager.Inst.IsEnableFullAVIBanner);

        var session = GameManager.Inst;
        var player = Autoplay(session);
        yield return Wait.Until(() => session.clearRow >= 3);
        yield return Shot("play");
        player.WrongRow = session.clearRow;
        yield return Wait.Until(() => !session.isPlaying);
        // The failed lane blinks in 0.2 s halves: the picture is taken in the middle of its second showing, the pop settled.
        yield return Wait.Seconds(0.5f);
        yield return Shot("wrong-lane");
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup is UIPopupContinueGame);
        yield return Wait.Seconds(Settle);
        yield return Shot("continue-free");
        ((UIPopupContinueGame)PopupManager.Inst.CurrentPopup!).OnPressOneTimeFree();

        player = Autoplay(session);
        yield return Wait.Until(() => session.tier >= 0);
        yield return Wait.Seconds(0.3f);
        yield return Shot("tier-up");
        yield return Wait.Seconds(1.5f);
        player.WrongRow = session.clearRow;
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup is UIPopupContinueGame);
        yield return Wait.Seconds(Settle);
        yield return Shot("continue");
        ((UIPopupContinueGame)PopupManager.Inst.CurrentPopup!).OnPressButtonReviveForAD();
        yield return VideoCard("video-continue", watch: true);

        Autoplay(session);
        yield return Wait.Until(() => session.isBonusPlaying);
        yield return Wait.Seconds(1.5f);
        yield return Shot("bonus-time");
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup is UIPopupGameResult);
        yield return Wait.Seconds(0.15f);
        yield return Shot("result-opening");
        yield return Wait.Seconds(1.5f);
        yield return Shot("result");
        PopupManager.Inst.CurrentPopup?.OnEventClose();
    }

    private IEnumerator AfterFirstGame()
    {
        yield return ScreenWalk.UntilOrGameSeconds(() => BannerManager.Inst.OpenedBannerCount > 0 || PopupManager.Inst.CurrentPopup != null, 3f);
        if (BannerManager.Inst.OpenedBannerCount == 0)
        {
            // No quest was completed by this game: the banner a completed quest brings is shown for the first of today's.
            var quests = QuestManager.Inst;
            if (quests.TodayQuestData.questDatas.Count > 0 && quests.GetQuestSheetCustomData(quests.TodayQuestData.questDatas[0].index) is { } quest
                && BannerManager.Inst.Open(BannerType.QuestProgress) is BannerQuestProgress banner)
            {
                banner.SetQuestIndex(quest, quests.TodayQuestData.questDatas[0].progress);
            }
        }
        yield return Wait.Seconds(0.8f);
        yield return Shot("quest-banner");
        yield return ScreenWalk.CloseFirstDayDialogs(null);
        yield return Wait.Seconds(1f);
        yield return Shot("lobby-after-game");
        yield return Leaderboard("leaderboard");
    }

    private IEnumerator SecondGame()
    {
        if (!SongData.Inst.dicMusic.TryGetValue(80, out var music))
        {
            yield break;
        }
        // Song 80 has the catalogue's longest title; it is played the way its row's button would, lock or not.
        SongParser.Inst.ParseTheSong(File.ReadAllText(music.musicFile), music);
        yield return ScreenWalk.UntilGame();
        yield return Wait.Seconds(Settle);
        yield return Shot("start-row");
        var session = GameManager.Inst;
        var player = Autoplay(session);
        player.WrongRow = 3;
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup is UIPopupContinueGame);
        yield return Wait.Seconds(Settle);
        ((UIPopupContinueGame)PopupManager.Inst.CurrentPopup!).OnPressButtonGotoLobby();
        yield return Wait.Until(() => PopupManager.Inst.CurrentPopup is UIPopupGameResult);
        yield return Wait.Seconds(1.5f);
        yield return Shot("result-long-title");
    }

    private IEnumerator FirstGameShort()
    {
        yield return ScreenWalk.PressPlay(1);
        yield return ScreenWalk.UntilGame();
        yield return ScreenWalk.CloseTutorial();
        var session = GameManager.Inst;
        Autoplay(session);
        yield return Wait.Until(() => session.tier >= 0);
        yield return Wait.Seconds(1.5f);
        yield return Shot("play");
    }

    private static AutoPlayer Autoplay(GameManager session)
    {
        session.Parent!.FindInChildren<AutoPlayer>()?.Destroy();
        return session.Parent!.Add(new AutoPlayer(session) { TouchLine = DirectPlay.WindowTouchLine });
    }

    private IEnumerator Dialog(string name, Action open)
    {
        open();
        yield return Wait.Seconds(Settle);
        yield return Shot(name);
        PopupManager.Inst.CurrentPopup?.OnEventClose();
        yield return Wait.Seconds(0.3f);
    }

    private IEnumerator Options(UITopMenu top)
    {
        top.OnPressButtonCOption();
        yield return Wait.Seconds(Settle);
        yield return Shot("options");
        if (PopupManager.Inst.CurrentPopup is PopupOption options)
        {
            options.Languages.SetActive(true);
            yield return Wait.Seconds(0.2f);
            yield return Shot("options-language");
        }
        PopupManager.Inst.CurrentPopup?.OnEventClose();
        PopupManager.Inst.CurrentPopup?.OnEventClose();
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>The age or the consent screen, over the lobby as a server that asks for it shows it.</summary>
    private IEnumerator Compliance(string which)
    {
        var screen = ScreenWalk.ShowComplianceScreen(World!, which);
        yield return Wait.Seconds(Settle);
        yield return Shot(which);
        screen.Destroy();
        yield return Wait.Frame;
    }

    private IEnumerator Leaderboard(string name)
    {
        UITopMenu.Inst.OnPressButtonRank();
        // The service signs the player in on its own thread first.
        yield return Wait.Until(() => World!.FindActive<PlayGamesScreen>() != null);
        yield return Wait.Seconds(Settle);
        yield return Shot(name);
        World!.FindActive<PlayGamesScreen>()?.Close();
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>A rewarded video's card, shown at once; watched to its reward or closed early.</summary>
    private IEnumerator VideoCard(string name, bool watch)
    {
        yield return Wait.Until(() => World!.FindActive<SponsoredVideoCard>() != null);
        yield return Wait.Seconds(1f);
        yield return Shot(name);
        if (watch)
        {
            yield return Wait.Until(() => World!.FindActive<SponsoredVideoCard>() is not { RewardEarned: false });
        }
        World!.FindActive<SponsoredVideoCard>()?.Close();
        // The service reports the reward or the cancel from its own thread.
        yield return Wait.Until(() => !AdNetworkManager.Inst.IsVideoOutcomePending);
        yield return Wait.Seconds(Settle);
        PopupManager.Inst.Current<UIPopupRewardJewel>()?.OnEventClose();
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator ScrollList(int rows)
    {
        var lobby = (SceneLobby)SceneControlManager.Inst.CurrentScene!;
        ((ScrollView)lobby.uiLobby.ObjListMenus[(int)TabMenu.Music]).ScrollTo(rows * UIListMusic.RowHeight);
        yield return Wait.Seconds(Settle);
    }

    private IEnumerator Shot(string name)
    {
        World!.RequestScreenshot(Path.Combine(_folder, name + ".png"));
        File.AppendAllText(Path.Combine(_folder, ListFile), name + "\n");
        Log.Info("tour shot : " + name);
        yield return Wait.Frame;
        yield return Wait.Frame;
    }
}
