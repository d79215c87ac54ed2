using System.Collections;
using System.Globalization;
using System.Text.Json;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// Testers' crash runs (--exercise SEED): the game acts by itself as a busy player would, through
/// the operations its controls call. It buys skins and songs, watches videos for skins, songs and
/// free jewels, claims quests and daily bonuses, turns the day, and plays games that end in a
/// failure, perhaps a continue paid with jewels, and the result. Each action is written to the
/// console between "exercise begin" and "exercise end" lines and every batch the store saves as an
/// "exercise commit" line, so a test that kills the process at any moment can tell what the store
/// must hold afterwards.
/// </summary>
public sealed class ProgressExerciser : Node
{
    public const string LinePrefix = "exercise ";

    /// <summary>Seconds of a sponsored video here: long enough to pass through every step of the video flow.</summary>
    private const float VideoSeconds = 0.3f;

    private readonly SeededRandom _random;
    private int _operations;
    private AutoPlayer? _player;
    private double _stopPlayingAt;
    private double _lobbySince = -1;

    /// <summary>The lobby has been shown a while: its first showing has stored what it stores.</summary>
    private bool _lobbySettled => _lobbySince >= 0 && World!.Frame.Time - _lobbySince > 1;

    public ProgressExerciser(int seed) : base("ProgressExerciser")
    {
        _random = new SeededRandom(seed);
    }

    /// <summary>Writes one batch the store is about to save, as a JSON object (null: the key is deleted).</summary>
    public static void WriteCommit(IReadOnlyList<KeyValuePair<string, string?>> changes)
    {
        var batch = new Dictionary<string, string?>(changes.Count);
        foreach (var (key, value) in changes)
        {
            batch[key] = value;
        }
        Write("commit " + JsonSerializer.Serialize(batch));
    }

    private static void Write(string line) => Console.Out.WriteLine(LinePrefix + line);

    protected override void Start()
    {
        if (AdNetworkManager.Inst.Service is { } ads)
        {
            ads.VideoSeconds = VideoSeconds;
        }
        GameManager.SessionCreated += PlayByItself;
        Write("ready");
        StartRoutine(Act());
    }

    protected override void OnDestroy() => GameManager.SessionCreated -= PlayByItself;

    private IEnumerator Act()
    {
        while (true)
        {
            yield return Wait.Seconds(0.05f + 0.25f * _random.Value());
            var popups = PopupManager.Inst;
            var scenes = SceneControlManager.Inst;
            if (scenes.IsLoadingScene || scenes.CurrentSceneType != SceneType.Lobby)
            {
                _lobbySince = -1;
            }
            else if (_lobbySince < 0)
            {
                _lobbySince = World!.Frame.Time;
            }
            if (scenes.IsLoadingScene)
            {
                continue;
            }
            if (popups.CurrentPopup is UIPopupContinueGame continueDialog)
            {
                AnswerContinue(continueDialog);
                continue;
            }
            if (scenes.CurrentSceneType == SceneType.Game)
            {
                // The game plays itself; a dialog such as the tutorial is read and closed.
                if (popups.CurrentPopup is { } popup and not UIPopupGameResult)
                {
                    popup.OnEventClose();
                }
                StopPlayingWhenDue();
                continue;
            }
            if (popups.CurrentPopup is UIPopupGameResult result)
            {
                Run("leave the result", result.OnPressButtonGoToLobby);
                continue;
            }
            var action = ChooseAction();
            if (action != null)
            {
                yield return action;
            }
        }
    }

    /// <summary>One action, chosen by weight among those the player's state allows; null when the chosen one cannot be done now.</summary>
    private IEnumerator? ChooseAction()
    {
        var player = PlayerDataManager.Inst;
        var roll = _random.Range(0, 100);
        if (roll < 8)
        {
            if (player.JewelCount < 600)
            {
                Run("add jewels", () => player.IncreaseJewel(250, AppEventManager.EarnedBy.ETC));
            }
            return null;
        }
        if (roll < 22)
        {
            BuySkin(player);
            return null;
        }
        if (roll < 30)
        {
            return WatchForSkin();
        }
        if (roll < 44)
        {
            OpenSongWithJewels(player);
            return null;
        }
        if (roll < 49)
        {
            return WatchForSong();
        }
        if (roll < 61)
        {
            ClaimQuest();
            return null;
        }
        if (roll < 69)
        {
            if (player.GetDailyBonusRemainCount() > 0)
            {
                Run("daily bonus", () => player.RecvDailyBonus());
            }
            return null;
        }
        if (roll < 75)
        {
            Run("a new day", () =>
            {
                World!.Clock = new SystemClock(World.Clock.Now.AddDays(1));
                QuestManager.Inst.CheckRefreshQuest(true);
            });
            return null;
        }
        if (roll < 82)
        {
            return WatchForFreeJewels();
        }
        StartGame();
        return null;
    }

    private void BuySkin(PlayerDataManager player)
    {
        var skins = new List<int>();
        foreach (var skin in TileData.Inst.listTileSheetData)
        {
            if (skin.LockType == TileData.TileLockType.Jewel && skin.Price <= player.JewelCount)
            {
                skins.Add(skin.Index);
            }
        }
        if (skins.Count > 0)
        {
            var index = skins[_random.Range(0, skins.Count)];
            Run("buy skin " + index, () => TileData.Inst.UnlockByJewel(index));
        }
    }

    private IEnumerator? WatchForSkin()
    {
        var skins = new List<int>();
        foreach (var skin in TileData.Inst.listTileSheetData)
        {
            if (skin.LockType == TileData.TileLockType.Ad)
            {
                skins.Add(skin.Index);
            }
        }
        if (skins.Count == 0)
        {
            return null;
        }
        var index = skins[_random.Range(0, skins.Count)];
        var rewarded = false;
        return Video("video for skin " + index, () => AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Tile_Unlock, () =>
        {
            TileData.Inst.CountVideoForUnlock(index);
            rewarded = true;
        }, null), () => rewarded);
    }

    private void OpenSongWithJewels(PlayerDataManager player)
    {
        var songs = LockedSongs(music => music.price > 0 && music.price <= player.JewelCount);
        if (songs.Count > 0)
        {
            var music = songs[_random.Range(0, songs.Count)];
            Run("open song " + music.index, () => SongUnlock.ByJewel(World!, music, "Lobby"));
        }
    }

    /// <summary>A video-locked song opened through its row in the lobby, as the player does it; the song then starts by itself.</summary>
    private IEnumerator? WatchForSong()
    {
        if (SceneControlManager.Inst.CurrentScene is not SceneLobby lobby)
        {
            return null;
        }
        var rows = new List<ItemListMusic>();
        foreach (var row in lobby.uiLobby.MusicList.Rows)
        {
            if (row.music is { IsLocked: true, price: 0 } && row.BtnUnlockAd.ActiveSelf)
            {
                rows.Add(row);
            }
        }
        if (rows.Count == 0)
        {
            return null;
        }
        var chosen = rows[_random.Range(0, rows.Count)];
        var music = chosen.music!;
        CloseDialogs();
        return Video("video for song " + music.index, chosen.OnPressButtonUnlockAd, () => !music.IsLocked);
    }

    private IEnumerator? WatchForFreeJewels()
    {
        var widget = World!.FindActive<UIFreeJewelByTime>();
        if (widget == null || !widget.ObjButtonFree.ActiveSelf)
        {
            return null;
        }
        return Video("video for free jewels", widget.OnPressViewAD, () => !widget.ObjButtonFree.ActiveSelf);
    }

    private void ClaimQuest()
    {
        var quests = QuestManager.Inst;
        var today = quests.TodayQuestData;
        var collected = 0;
        for (var i = 0; i < today.questDatas.Count; i++)
        {
            var quest = today.questDatas[i];
            var row = quests.GetQuestSheetCustomData(quest.index);
            if (quest.isRecvReward)
            {
                collected++;
            }
            else if (row != null && quest.progress >= row.Param1)
            {
                var index = i;
                Run("claim quest " + index, () => quests.RecvReward(index));
                return;
            }
        }
        if (collected == today.questDatas.Count && collected > 0 && !today.isAllCompleteRecvReward)
        {
            Run("claim all quests", () => quests.RecvAllCompleteReward(false));
        }
    }

    private void StartGame()
    {
        if (SceneControlManager.Inst.CurrentScene is not SceneLobby lobby)
        {
            return;
        }
        var rows = new List<ItemListMusic>();
        foreach (var row in lobby.uiLobby.MusicList.Rows)
        {
            if (row.music is { IsLocked: false } && !row.LockStepOpenBadge.ActiveSelf && !row.IsUnlocking)
            {
                rows.Add(row);
            }
        }
        if (rows.Count == 0)
        {
            return;
        }
        CloseDialogs();
        rows[_random.Range(0, rows.Count)].OnPressButtonPlay();
    }

    /// <summary>Every game plays itself for a while, then its player stops touching and it fails.</summary>
    private void PlayByItself(GameManager game) => AddPlayer(game);

    private void AddPlayer(GameManager game)
    {
        _player = new AutoPlayer(game) { TouchLine = DirectPlay.WindowTouchLine };
        game.Parent?.Add(_player);
        _stopPlayingAt = World!.Frame.Time + 1.5 + 10 * _random.Value();
    }

    private void StopPlayingWhenDue()
    {
        if (_player != null && !_player.IsDestroyed && GameManager.HasInstance && GameManager.Inst.isPlaying && World!.Frame.Time > _stopPlayingAt)
        {
            _player.Destroy();
            _player = null;
        }
    }

    private void AnswerContinue(UIPopupContinueGame dialog)
    {
        var game = GameManager.Inst;
        if (dialog.objReviveForJewel.ActiveInHierarchy && PlayerDataManager.Inst.JewelCount >= dialog.priceOfRevive && _random.Value() < 0.5f)
        {
            Run("continue for jewels", dialog.OnPressButtonReviveForJewel);
            AddPlayer(game);
            return;
        }
        Run("end the game", dialog.OnPressButtonGotoLobby);
    }

    private List<Music> LockedSongs(Func<Music, bool> wanted)
    {
        var songs = new List<Music>();
        foreach (var music in SongData.Inst.listMusic)
        {
            // A song opened by stars on the song before needs no stored unlock.
            var stepLocked = music.index >= 2 && music.stepOpen > 0;
            if (music.IsLocked && !stepLocked && wanted(music))
            {
                songs.Add(music);
            }
        }
        return songs;
    }

    private static void CloseDialogs()
    {
        var popups = PopupManager.Inst;
        for (var guard = 0; guard < 16 && popups.CurrentPopup != null; guard++)
        {
            popups.Close();
        }
    }

    private void Run(string name, Action action)
    {
        var number = ++_operations;
        Write("begin " + number.ToString(CultureInfo.InvariantCulture) + " " + name);
        action();
        Write("end " + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Asks for a video, watches it to its reward and closes it; the action ends once the reward has been stored.</summary>
    private IEnumerator Video(string name, Action ask, Func<bool> rewarded)
    {
        // In a settled lobby, so that nothing else is stored while the video runs.
        if (!AdNetworkManager.Inst.IsEnableFullAVIBanner() || SceneControlManager.Inst.CurrentScene is not SceneLobby || !_lobbySettled)
        {
            yield break;
        }
        var number = ++_operations;
        Write("begin " + number.ToString(CultureInfo.InvariantCulture) + " " + name);
        ask();
        SponsoredVideoCard? card = null;
        yield return Wait.Until(() => (card = World!.FindActive<SponsoredVideoCard>()) != null || PopupManager.Inst.CurrentPopupType == PopupType.PopupOutOfAds);
        if (card != null)
        {
            yield return Wait.Until(() => card.RewardEarned || card.IsDestroyed);
            card.Close();
            var waited = 0f;
            yield return Wait.Until(() => rewarded() || (waited += World!.Frame.DeltaTime) > 3f);
        }
        Write("end " + number.ToString(CultureInfo.InvariantCulture));
    }
}
