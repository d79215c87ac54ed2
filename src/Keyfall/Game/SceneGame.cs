using System.Collections;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>The game scene's root: loaded afresh for every game and destroyed when it is left.</summary>
public sealed class SceneGame : SceneClass
{
    private const double SoundWaitSeconds = 5d;
    private readonly Func<Node>? _content;

    public SceneGame(Func<Node>? content = null) : base(SceneControlManager.GameSceneName)
    {
        _content = content;
        DontDestroyAtSceneChange = false;
    }

    public Node? ObjPoolGame { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (_content != null)
        {
            ObjPoolGame = Add(_content());
            var game = ObjPoolGame.FindInChildren<GameManager>(includeInactive: true);
            if (game != null)
            {
                Connect(game);
            }
        }
    }

    /// <summary>The game session's moments that open the frame's dialogs (the session itself goes back to the lobby).</summary>
    private static void Connect(GameManager game)
    {
        game.ContinueDialogDue += static session => PopupManager.Inst.Open(PopupType.PopupContinueGame, session.RestartGame);
        game.GameEnded += static session =>
        {
            if (PopupManager.Inst.Open(PopupType.PopupGameResult) is UIPopupGameResult result)
            {
                result.SetData(session.tier, session.curScore, session.savedJewel, (int)session.curBPM, session.retryCount, session.gameMode);
            }
        };
    }

    public override IEnumerator OnSceneShow()
    {
        Services.AppEventManager.Inst.SendAppEventInitialLaunchFunnel(3, -1, Services.AppEventManager.NA, -1);
        yield return base.OnSceneShow();
        // The session names its clips as it starts; the loading screen stays until they are decoded
        // (off the game thread), so the start row appears with every note ready. A clip that will not
        // decode never keeps the game hidden for long.
        var sound = World!.Sound;
        var giveUp = World.Frame.Time + SoundWaitSeconds;
        yield return Wait.Until(() => !sound.IsDecoding || World.Frame.Time > giveUp);
    }

    public override void OnSceneHideEnd()
    {
        if (ObjPoolGame != null && !ObjPoolGame.IsDestroyed)
        {
            ObjPoolGame.Destroy();
        }
        ObjPoolGame = null;
    }
}
