using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>
/// The first-load scene's screens, which live above every scene for the whole run: the title, the
/// popup layer, the toast, the scene-change fade screen and the modal loading screen (in draw order).
/// </summary>
public static class FirstLoadScreens
{
    public static void Build(World world, SceneControlManager scenes, PopupManager popups, UIManager ui)
    {
        var overlay = world.OverlayLayer;
        scenes.ObjTitle = overlay.Add(BuildTitle());
        scenes.ObjTitle.SetActive(false);
        popups.ParentPopupGroup = overlay.Add(new Node("Popups") { FillParent = true });
        ui.toast = overlay.Add(new UIToast());
        ui.toast.SetActive(false);
        scenes.sceneChangeLoading = overlay.Add(BuildSceneLoading());
        scenes.sceneChangeLoading.SetActive(false);
        ui.modalLoading = overlay.Add(BuildModalLoading());
        ui.modalLoading.SetActive(false);
    }

    private static Node BuildTitle()
    {
        var title = new Node("Title") { FillParent = true };
        title.Add(new Image("Background", "title/background") { FillParent = true, FallbackColor = Color.FromHex("#2B1B4E"), HitTestable = true });
        // The background leaves its sky free for the logo and the tagline.
        title.Add(new Image("Logo", "title/logo") { Size = new Vector2(560f, 300f), Position = new Vector2(0f, 410f), FallbackColor = Color.Clear });
        var tagline = title.Add(UiKit.Text("Tagline", "Touch the tiles, play the song", new Vector2(660f, 80f), 38f, Color.White, key: "TITLE_TAGLINE"));
        tagline.Position = new Vector2(0f, 225f);
        tagline.OutlineColor = Color.FromHex("#8A3FA0");
        tagline.OutlineWidth = 2.5f;
        var spinner = title.Add(new Spinner("Loading") { Position = new Vector2(0f, -420f) });
        spinner.Scale = new Vector2(0.8f, 0.8f);
        return title;
    }

    private static UISceneLoading BuildSceneLoading()
    {
        var loadingPanel = new Node("LoadingPanel") { FillParent = true };
        loadingPanel.Add(new Image("Back", "title/background") { FillParent = true, FallbackColor = Color.FromHex("#24173F") });
        loadingPanel.Add(new Spinner("Spinner") { Position = new Vector2(0f, 40f) });
        loadingPanel.Add(UiKit.Text("Text", "Loading...", new Vector2(600f, 80f), 40f, Color.White, key: "COMMON_LOADING")).Position = new Vector2(0f, -80f);
        var version = loadingPanel.Add(new Label("Version") { Size = new Vector2(680f, 50f), Position = new Vector2(0f, -600f), FontSize = 26f, Color = new Color(1f, 1f, 1f, 0.6f), Align = TextAlign.Right });
        var colorPanel = new Node("ColorPanel") { FillParent = true };
        var colorImage = colorPanel.Add(new Image("ImageColorFade") { FillParent = true, FallbackColor = Color.White });
        return new UISceneLoading(loadingPanel, colorPanel, colorImage, version);
    }

    private static UIModalLoading BuildModalLoading()
    {
        var panel = new Node("Panel") { FillParent = true };
        panel.Add(new Image("Dim") { FillParent = true, FallbackColor = new Color(0f, 0f, 0f, 0.45f) });
        var box = panel.Add(new Image("Box") { Size = new Vector2(220f, 220f), FallbackColor = new Color(0.12f, 0.08f, 0.22f, 0.92f), CornerRadius = 40f });
        box.Add(new Spinner("Spinner"));
        return new UIModalLoading(panel);
    }
}
