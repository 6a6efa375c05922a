using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The game's one loading screen: a field-green backdrop that swallows clicks, the title, a framed bar that
/// fills from the left and a caption under it. The scene loader shows it on a canvas of its own over
/// everything while a scene loads ("Loading... N%"); the menu and the level show the same screen standing at
/// the start ("Please wait...") as their loading panel, so the wait before a load and the load look as one.
/// Layout in canvas units of the 1920 x 1080 reference.
/// </summary>
public sealed class LoadingScreen : ILoadingView
{
    /// <summary>Above every other canvas of the game.</summary>
    public const int SortingOrder = 30000;

    private readonly GameObject _root;
    private readonly Image _fill;
    private readonly Text _caption;

    private LoadingScreen(GameObject root, Image fill, Text caption)
    {
        _root = root;
        _fill = fill;
        _caption = caption;
    }

    /// <summary>The scene loader's view: its own canvas under <paramref name="parent"/>, hidden until a load shows it.</summary>
    public static LoadingScreen ForLoader(Transform parent)
    {
        var canvas = UI.CreateCanvas("LoadingScreen", sortingOrder: SortingOrder);
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        canvas.transform.SetParent(parent, false);
        var screen = Build(canvas.transform, canvas.gameObject);
        screen.SetProgress(0f);
        return screen;
    }

    /// <summary>A scene's loading panel: the same screen on a layer of <paramref name="root"/>, the bar empty, reading "Please wait...".</summary>
    public static GameObject Panel(Transform root)
    {
        var layer = UiKit.Layer(root, "LoadingPanel");
        var screen = Build(layer.transform, layer.gameObject);
        screen._caption.text = "Please wait...";
        return layer.gameObject;
    }

    public void Show(bool on) => _root.SetActive(on);

    public void SetProgress(float progress)
    {
        _fill.fillAmount = progress;
        _caption.text = $"Loading... {(int)(progress * 100f)}%";
    }

    private static LoadingScreen Build(Transform root, GameObject shown)
    {
        var backdrop = UI.CreateImage(root, "Backdrop", new Color(0.16f, 0.22f, 0.12f));
        backdrop.rectTransform.Stretch();
        // The screen swallows clicks so nothing behind it reacts while a scene loads.
        backdrop.raycastTarget = true;
        var title = UI.CreateText(root, "Title", "FURROW", 96);
        title.color = new Color(0.96f, 0.86f, 0.45f);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1200f, 140f));
        var frame = UI.CreateImage(root, "BarFrame", new Color(0.08f, 0.1f, 0.06f));
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 44f));
        var fill = UI.CreateImage(frame.transform, "Fill", new Color(0.55f, 0.78f, 0.28f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.rectTransform.Stretch();
        fill.rectTransform.offsetMin = new Vector2(4f, 4f);
        fill.rectTransform.offsetMax = new Vector2(-4f, -4f);
        var caption = UI.CreateText(root, "Percent", "", 36);
        caption.color = Color.white;
        caption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(1000f, 60f));
        return new LoadingScreen(shown, fill, caption);
    }
}
