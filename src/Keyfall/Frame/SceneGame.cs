/*
 * Builds an optional pool node from a factory on awaking, keeps it as a child, and destroys it
 * when hiding ends.
 */
using System.Collections;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>The game scene's root: loaded afresh for every game and destroyed when it is left.</summary>
public sealed class SceneGame : SceneClass
{
    private readonly Func<Node>? _objectPoolTemplate;

    public SceneGame(Func<Node>? objectPoolTemplate = null) : base(SceneControlManager.GameSceneName)
    {
        _objectPoolTemplate = objectPoolTemplate;
        DontDestroyAtSceneChange = false;
    }

    public Node? ObjPoolGame { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Without a factory ObjPoolGame stays null, so its readers must allow for that.
        if (_objectPoolTemplate != null)
        {
            ObjPoolGame = Add(_objectPoolTemplate());
        }
    }

    public override IEnumerator OnSceneShow()
    {
        // Sent when the routine is first advanced, not when the method is called, and before the
        // base step runs.
        Services.AppEventManager.Inst.SendAppEventInitialLaunchFunnel(3, -1, Services.AppEventManager.NA, -1);
        yield return base.OnSceneShow();
    }

    public override void OnSceneHideEnd()
    {
        if (ObjPoolGame != null && !ObjPoolGame.IsDestroyed)
        {
            ObjPoolGame.Destroy();
        }
        // Cleared so that a repeated call finds nothing to destroy.
        ObjPoolGame = null;
    }
}
