using System.Collections;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Changes from one scene to the next behind an optional fade screen, hiding the old scene only
/// once the screen is opaque and showing the new one before it clears.
/// </summary>
public sealed class SceneControlManager : ManagerSingleton<SceneControlManager>
{
    public const string LobbySceneName = "Lobby";
    public const string GameSceneName = "Game";

    private readonly Dictionary<SceneType, SceneClass> dicOpenedScene = new();

    public SceneClass? CurrentScene { get; set; }

    public SceneType CurrentSceneType { get; set; } = SceneType.None;

    public SceneClass? OldScene { get; private set; }

    public SceneType OldSceneType { get; private set; } = SceneType.None;

    /// <summary>True from the start of a scene change to its end.</summary>
    public bool IsLoadingScene { get; private set; }

    private const double ContentWaitSeconds = 3d;

    /// <summary>The scene-change fade screen.</summary>
    public UISceneLoading? sceneChangeLoading { get; set; }

    /// <summary>The title picture shown over the first-load scene.</summary>
    public Node? ObjTitle { get; set; }

    /// <summary>
    /// Raised in every scene change once the old scene is hidden, before the next one shows (likes or
    /// song states may have changed while away, so the lobby's lists refresh when shown).
    /// </summary>
    public event Action? OldSceneClosed;

    /// <summary>
    /// Raised in a scene change with a cover (the title or the fade) once the new scene's content is in
    /// and the cover still hides the screen: the moment for work a player must not see, such as giving
    /// back the memory the loading left behind.
    /// </summary>
    public event Action? ContentInUnderCover;

    /// <summary>Raised whenever a scene change has finished (tests, tools and the developer panel listen).</summary>
    public event Action<SceneType>? SceneChanged;

    public bool IsOpened(SceneType type) => dicOpenedScene.ContainsKey(type);

    protected override void Start()
    {
        ObjTitle?.SetActive(true);
    }

    public void LoadScene(SceneType type, SceneChangeEffect sceneChangeEffect, Color fadeColor)
    {
        OldScene = CurrentScene;
        OldSceneType = CurrentSceneType;
        StartRoutine(LoadSceneAsync(type, sceneChangeEffect, fadeColor));
    }

    public void LoadScene(SceneType type, SceneChangeEffect sceneChangeEffect = SceneChangeEffect.None) =>
        LoadScene(type, sceneChangeEffect, Color.Clear);

    /// <summary>
    /// Waits while the host is still making the pictures and texts the new scene drew (under the title
    /// or the fade, which stay up meanwhile), so a scene never shows with them popping in. One that will
    /// not come never holds the change for long.
    /// </summary>
    private IEnumerator ContentIn() => WhileAtMostContentWait(() => World!.ContentLoading > 0);

    /// <summary>Waits frame by frame while the loading goes on, never longer than <see cref="ContentWaitSeconds"/>.</summary>
    private IEnumerator WhileAtMostContentWait(Func<bool> loading)
    {
        var world = World!;
        var giveUp = world.Frame.Time + ContentWaitSeconds;
        while (loading() && world.Frame.Time < giveUp)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Raises <see cref="ContentInUnderCover"/>; when anyone listens, the cover stays one frame more, so
    /// their work has a frame of its own instead of adding to the first one the new scene shows in.
    /// </summary>
    private IEnumerator UnderCover()
    {
        if (ContentInUnderCover is { } listeners)
        {
            listeners();
            yield return null;
        }
    }

    private IEnumerator LoadSceneAsync(SceneType newSceneType, SceneChangeEffect sceneChangeEffect, Color fadeColor)
    {
        IsLoadingScene = true;
        // From the title the new scene is built under it, and the title goes once the scene's pictures and texts are in.
        var fromFirstLoad = CurrentSceneType == SceneType.FirstLoad;
        if (!fromFirstLoad)
        {
            if (sceneChangeEffect != SceneChangeEffect.None && sceneChangeLoading == null)
            {
                // A broken set-up: change without the fade rather than not at all.
                Log.Warn("scene change without its fade screen : " + newSceneType);
                sceneChangeEffect = SceneChangeEffect.None;
            }
            if (sceneChangeEffect == SceneChangeEffect.None)
            {
                yield return null;
            }
            else
            {
                var screen = sceneChangeLoading!;
                yield return screen.FadeIn(newSceneType, sceneChangeEffect, null, fadeColor);
                while (screen.CurFadeState == FadeState.FadeIn)
                {
                    yield return null;
                }
                yield return null;
            }
            OldScene?.OnSceneHideStart();
        }

        if (OldScene != null)
        {
            OldScene.OnSceneHideEnd();
            if (OldScene.DontDestroyAtSceneChange)
            {
                OldScene.SetActive(false);
            }
            else
            {
                dicOpenedScene.Remove(OldSceneType);
                var sceneName = OldScene.Name;
                OldScene.Destroy();
                // The game scene's unload is not waited for; a fresh load of it may overlap.
                World!.Scenes.Unload(sceneName);
                OldScene = null;
            }
        }

        OldSceneClosed?.Invoke();

        if (dicOpenedScene.TryGetValue(newSceneType, out var kept))
        {
            CurrentScene = kept;
            CurrentSceneType = newSceneType;
            if (!kept.IsDestroyed)
            {
                kept.SetActive(true);
            }
            yield return null;
        }
        else
        {
            var sceneName = newSceneType switch
            {
                SceneType.Game => GameSceneName,
                SceneType.Lobby => LobbySceneName,
                _ => null,
            };
            if (sceneName != null)
            {
                var load = World!.Scenes.LoadAdditive(sceneName);
                while (!load.IsDone)
                {
                    yield return null;
                }
            }
            yield return null;
        }

        if (fromFirstLoad)
        {
            yield return ContentIn();
            // The sounds named so far too: the title is the cover the loading's leftovers go under.
            yield return WhileAtMostContentWait(() => World!.Sound.IsDecoding);
            yield return UnderCover();
            ObjTitle?.SetActive(false);
        }

        if (CurrentScene != null && !CurrentScene.IsDestroyed)
        {
            dicOpenedScene.TryAdd(newSceneType, CurrentScene);
            CurrentSceneType = newSceneType;
            yield return CurrentScene.OnSceneShow();
        }

        if (sceneChangeEffect != SceneChangeEffect.None && !fromFirstLoad && sceneChangeLoading != null)
        {
            yield return ContentIn();
            yield return UnderCover();
            sceneChangeLoading.FadeOut(null);
            while (sceneChangeLoading.CurFadeState == FadeState.FadeOut)
            {
                yield return null;
            }
        }
        IsLoadingScene = false;
        SceneChanged?.Invoke(newSceneType);
    }
}
