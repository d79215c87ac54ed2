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
        title.Add(new Image("Background", "title/background") { FillParent = true, Mode = ImageMode.Cover, FallbackColor = Color.FromHex("#2B1B4E"), HitTestable = true });
        // The background leaves its sky free for the logo and the tagline.
        // Notes rise over the background and the logo floats while the game gets ready.
        title.Add(new Drift("Notes", "title/note", 14, World.CanvasSize, 70f, 64f, upward: true, seed: 3));
        var logo = title.Add(new Image("Logo", "title/logo") { Size = new Vector2(560f, 300f), Position = new Vector2(0f, 410f), FallbackColor = Color.Clear });
        logo.Add(new IdleMotion { Float = 8f, Breath = 0.015f, Period = 3f });
        var tagline = title.Add(UiKit.Text("Tagline", "Touch the tiles, play the song", new Vector2(660f, 80f), 38f, Color.White, key: "TITLE_TAGLINE"));
        tagline.Position = new Vector2(0f, 225f);
        // A deep, wide rim: the tagline crosses the bright middle of the sunburst, where white alone fades.
        tagline.OutlineColor = Color.FromHex("#6A2C8A");
        tagline.OutlineWidth = 3.5f;
        var spinner = title.Add(new Spinner("Loading") { Position = new Vector2(0f, -420f) });
        spinner.Scale = new Vector2(0.8f, 0.8f);
        return title;
    }

    private static UISceneLoading BuildSceneLoading()
    {
        // A calm backdrop and one card: faded over a screen it reads as a dim, and its text is dark on white.
        var loadingPanel = new Node("LoadingPanel") { FillParent = true };
        loadingPanel.Add(new Image("Back", "title/loading_backdrop") { FillParent = true, Mode = ImageMode.Cover, FallbackColor = Color.FromHex("#2A1C52") });
        var card = loadingPanel.Add(UiKit.DialogPanel("Card", new Vector2(380f, 320f)));
        card.HitTestable = false;
        card.Add(new ShowOverCover());
        card.Add(new Spinner("Spinner") { Position = new Vector2(0f, 55f) });
        card.Add(UiKit.Text("Text", "Loading...", new Vector2(340f, 70f), 38f, UiKit.Ink, "Display", "COMMON_LOADING")).Position = new Vector2(0f, -50f);
        var version = card.Add(new Label("Version") { Size = new Vector2(340f, 40f), Position = new Vector2(0f, -110f), FontSize = 24f, Color = UiKit.SoftInk });
        var colorPanel = new Node("ColorPanel") { FillParent = true };
        var colorImage = colorPanel.Add(new Image("ImageColorFade") { FillParent = true, Mode = ImageMode.Cover, FallbackColor = Color.White });
        return new UISceneLoading(loadingPanel, colorPanel, colorImage, version);
    }

    private static UIModalLoading BuildModalLoading()
    {
        var panel = new Node("Panel") { FillParent = true };
        panel.Add(new Image("Dim") { FillParent = true, Mode = ImageMode.Cover, FallbackColor = new Color(0f, 0f, 0f, 0.45f) });
        var box = panel.Add(new Image("Box") { Size = new Vector2(220f, 220f), FallbackColor = new Color(0.12f, 0.08f, 0.22f, 0.92f), CornerRadius = 40f });
        box.Add(new Spinner("Spinner"));
        return new UIModalLoading(panel);
    }
}
