using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// Tells the player, once a run and as soon as the lobby shows, that progress cannot be saved right
/// now (a full or read-only disk). The store keeps every change in memory and writes it as soon as
/// the disk lets it, so the player can keep playing.
/// </summary>
public sealed class SaveFailureNotice : Node
{
    public const string TextKey = "SAVE_FAILED";
    private bool _due;
    private bool _told;

    public SaveFailureNotice() : base("SaveFailureNotice")
    {
    }

    /// <summary>Whether the player has been told in this run.</summary>
    public bool Told => _told;

    protected override void Start()
    {
        var settings = World!.Settings;
        settings.SaveFailed += OnSaveFailed;
        _due = settings.IsSaveFailing;
    }

    protected override void OnDestroy() => World?.Settings.SaveFailed -= OnSaveFailed;

    protected override void Update()
    {
        if (!_due || _told)
        {
            return;
        }
        var scenes = SceneControlManager.Inst;
        if (scenes.IsLoadingScene || scenes.CurrentSceneType != SceneType.Lobby)
        {
            return;
        }
        _due = false;
        _told = true;
        if (PopupManager.Inst.Open(PopupType.PopupCommonMessage) is UIPopupCommonMessage message)
        {
            message.SetMessage(Texts.Get(TextKey, "Your progress can't be saved right now: the disk is full or locked. Keep playing; it is kept and saved as soon as the disk allows."));
        }
    }

    private void OnSaveFailed(string reason) => _due = !_told;
}
