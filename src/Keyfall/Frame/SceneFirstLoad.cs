using System.Collections;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>The scene the application opens with: sets the frame rate and reads the configuration, then shows the title for 3 s.</summary>
public sealed class SceneFirstLoad : SceneClass
{
    public const string KEY_WDATE = "WDate";
    public const string KEY_FIRST_GOOGLE_LOGIN = "FirstGoogleLogin";
    public const float TitleSeconds = 3f;

    public SceneFirstLoad() : base("FirstLoad")
    {
    }

    /// <summary>
    /// Opens something other than the lobby right after the first frame (a song asked for on the
    /// command line); the lobby opens as usual when it returns false.
    /// </summary>
    public Func<bool>? OpenInstead { get; init; }

    protected override void Awake()
    {
        base.Awake();
        // Configuration is read at set-up, so every manager's own start step already sees it.
        SetFirst();
    }

    protected override void Start()
    {
        SceneControlManager.Inst.CurrentSceneType = SceneType.FirstLoad;
        StartRoutine(ShowTitle());
    }

    public void SetFirst()
    {
        World!.TargetFrameRate = GlobalSetting.FPS;
        // The configuration itself was read at boot, before the first manager; the promotion asks its server now.
        TevCrossPromotion.Inst.LoadData();
        if (World.Settings.GetInt(KEY_WDATE, 0) == 0)
        {
            World.Settings.SetInt(KEY_WDATE, (int)Utils.ConvertToTimestamp(Utils.UtcNow));
        }
    }

    public IEnumerator ShowTitle()
    {
        if (OpenInstead != null)
        {
            yield return Wait.Frame;
            if (OpenInstead())
            {
                yield break;
            }
        }
        else
        {
            yield return Wait.Seconds(TitleSeconds);
        }
        // Taken first: the lobby replaces this scene, which then leaves the world.
        var settings = World!.Settings;
        SceneControlManager.Inst.LoadScene(SceneType.Lobby, SceneChangeEffect.None, new Color(0f, 0f, 0f, 0f));
        // The desktop build is the Android build: the play-games sign-in is tried by itself once per installation.
        if (settings.GetInt(KEY_FIRST_GOOGLE_LOGIN, 0) == 0)
        {
            settings.SetInt(KEY_FIRST_GOOGLE_LOGIN, 1);
            PlayServiceManager.Inst.Login();
        }
    }
}
