/*
 * Builds the level selection: a scrolling grid with one button per entry of LevelTable, the marker
 * that points at a level, and the BACK and PLAY buttons. The scroll bar, the level buttons and the
 * marker are handed to the LevelSelection component, whose methods the arrows and level buttons
 * call by name. Buttons and marker are placed from the same constants and the same top left
 * anchor, so a change to the grid moves both together. Every level starts out locked here, and
 * unlocking is left to LevelSelection.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

public static partial class MenuUi
{
    // The grid of level buttons: 5 columns; the marker sits in the gap left of a button.
    public const int LevelColumns = 5;
    public static readonly Vector2 LevelButtonSize = new(220f, 150f);
    /// <summary>
    /// A pitch of 300 less the button's 220 leaves a gap of 80, which holds the 60 wide marker and
    /// its 17 units of distance. The fifth column ends at 96 + 4 * 300 + 220 = 1516, inside the
    /// list's 1560.
    /// </summary>
    private const float ColumnPitch = 300f;
    private const float RowPitch = 190f;
    private const float FirstColumnX = 96f;
    /// <summary>
    /// The middle of the first row, not its top: a button is 150 high, so it starts 25 units below
    /// the content's upper edge.
    /// </summary>
    private const float FirstRowY = -100f;

    private static readonly Color LevelColour = new(0.36f, 0.56f, 0.22f);
    private static readonly Color HarvestColour = new(0.7f, 0.55f, 0.15f);

    private static GameObject BuildLevelSelection(Transform root, Targets t)
    {
        var panel = UiKit.Layer(root, "LevelSelectionPanel");
        var p = panel.transform;
        var shade = UI.CreateImage(p, "Shade", new Color(0.02f, 0.03f, 0.02f, 0.45f));
        shade.rectTransform.Stretch();
        UiKit.Label(p, "Title", "SELECT LEVEL", 76, UiKit.Title, new Vector2(0f, 430f), new Vector2(1200f, 110f), style: FontStyle.Bold)
            .gameObject.AddComponent<Shadow>(s => s.effectDistance = new Vector2(4f, -4f));

        var frame = UiKit.Frame(p, "Frame", new Vector2(1700f, 720f), new Vector2(0f, -10f));
        var scroll = UI.CreateScrollView(frame.transform, "LevelList");
        var sr = UI.EnsureRect(scroll.gameObject);
        // Shifted 40 to the left, the list ends at x 740 in the frame, which leaves the strip
        // around 790 to the bar and its arrows.
        sr.Place(UiKit.Center, new Vector2(-40f, 0f), new Vector2(1560f, 660f), UiKit.Center);
        scroll.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.18f);
        scroll.scrollSensitivity = 60f;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Division rounded up, so a part-filled last row counts: 10 levels give 14 / 5 = 2 rows,
        // 11 give 15 / 5 = 3, and an empty table gives 0.
        var rows = (LevelTable.Levels.Length + LevelColumns - 1) / LevelColumns;
        var content = scroll.content!;
        // The extra 10 units make the margin under the last row 25, the same as above the first.
        // Three rows need 580 and fit the 660 of the list; four need 770 and scroll.
        content.sizeDelta = new Vector2(0f, rows * RowPitch + 10f);

        // The scroll bar stands apart to the right, between the arrows that step it.
        var bar = scroll.verticalScrollbar!;
        var br = UI.EnsureRect(bar.gameObject);
        // Taken out of the scroll view so that it can stand outside the list; the scroll view
        // still refers to it as its vertical bar.
        bar.transform.SetParent(frame.transform, false);
        br.Place(UiKit.Center, new Vector2(790f, 0f), new Vector2(40f, 420f), UiKit.Center);
        bar.GetComponent<Image>()!.color = new Color(0.05f, 0.06f, 0.04f, 0.9f);
        bar.handleRect!.GetComponent<Image>()!.color = UiKit.PanelEdge;
        var viewport = scroll.viewport!;
        // The bar no longer lies inside the list, so the viewport needs no room kept free for it
        // at the right.
        viewport.offsetMax = Vector2.Zero;
        t.Levels.bar = bar;
        var up = IconButton(frame.transform, "ScrollUp", MenuIcons.Marker, UiKit.Body, new Vector2(790f, 270f), new Vector2(64f, 64f));
        up.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        // The sign gives the direction: the up arrow passes +0.34 and the down arrow -0.34 to the
        // same method.
        up.onClick.AddPersistentListener(t.Levels, nameof(LevelSelection.Slider), 0.34f);
        var down = IconButton(frame.transform, "ScrollDown", MenuIcons.Marker, UiKit.Body, new Vector2(790f, -270f), new Vector2(64f, 64f));
        down.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        down.onClick.AddPersistentListener(t.Levels, nameof(LevelSelection.Slider), -0.34f);

        // Buttons are added in table order, so LevelButtons[i] belongs to LevelTable.Levels[i].
        // The click handlers get the level's Number instead, which need not equal that index.
        for (var i = 0; i < LevelTable.Levels.Length; i++)
            t.Levels.LevelButtons.Add(LevelButton(content, i, LevelTable.Levels[i], t.Levels));

        // Created after the buttons so that it is drawn over them, and it takes no clicks itself.
        var marker = UI.CreateImage(content, "Selector", UiKit.Title);
        marker.sprite = MenuIcons.Marker;
        marker.raycastTarget = false;
        // Pivot at the right edge, so the marker's tip side lies SelectorOffset left of the
        // button: x 96 - 17 = 79 for the first level. Its y needs no correction, as both pivots
        // are at half height.
        marker.rectTransform.Place(new Vector2(0f, 1f), new Vector2(FirstColumnX - LevelSelection.SelectorOffset, FirstRowY), new Vector2(60f, 60f),
            new Vector2(1f, 0.5f));
        t.Levels.Selector = marker;

        var back = UiKit.Button(p, "BackButton", "BACK", UiKit.Neutral, Vector2.Zero, new Vector2(260f, 96f), t.Menu, nameof(MenuManager.ShowMenu), 40);
        back.Rect().Anchor(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(260f, 96f));
        // BACK has two listeners: the menu manager's ShowMenu from the line above, and the store's
        // own BackToMenu.
        back.onClick.AddPersistentListener(t.Store, nameof(StoreManagerAdvance.BackToMenu));
        var play = UiKit.Button(p, "PlayButton", "PLAY", UiKit.Primary, Vector2.Zero, new Vector2(360f, 110f), t.Menu, nameof(MenuManager.LoadGamePlay), 54);
        play.Rect().Anchor(new Vector2(1f, 0f), new Vector2(-40f, 36f), new Vector2(360f, 110f));
        return panel.gameObject;
    }

    /// <summary>
    /// One level's button, locked as designed (not interactable, a lock over it); the level selection opens
    /// the unlocked ones. Its pivot is its left edge, so the marker's anchored position is simply 17 units left.
    /// </summary>
    private static Button LevelButton(RectTransform content, int index, LevelData level, LevelSelection selection)
    {
        // Levels fill the grid row by row: index 7 gives column 2 and row 1, so x = 96 + 2 * 300 =
        // 696 and y = -100 - 190 = -290.
        var column = index % LevelColumns;
        var row = index / LevelColumns;
        var harvest = level.Player == VehicleIds.Harvester;
        var rt = UI.CreateElement($"Level{level.Number}", content);
        rt.Place(new Vector2(0f, 1f), new Vector2(FirstColumnX + column * ColumnPitch, FirstRowY - row * RowPitch), LevelButtonSize, new Vector2(0f, 0.5f));
        var face = rt.gameObject.AddComponent<Image>();
        face.sprite = MenuIcons.Rounded;
        face.type = Image.Type.Sliced;
        face.color = harvest ? HarvestColour : LevelColour;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.interactable = false;
        var colours = button.colors;
        // Opaque grey, so a locked level's face is darkened but does not become see-through.
        colours.disabledColor = new Color(0.55f, 0.55f, 0.55f, 1f);
        button.colors = colours;
        button.onClick.AddPersistentListener(selection, nameof(LevelSelection.onClickLevel), level.Number);
        UiKit.Feedback(button);

        UiKit.Label(rt.transform, "Caption", "LEVEL", 24, new Color(1f, 1f, 1f, 0.85f), new Vector2(0f, 50f), new Vector2(200f, 34f), style: FontStyle.Bold);
        UiKit.Label(rt.transform, "Number", level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Color.white, new Vector2(0f, 2f),
            new Vector2(200f, 74f), style: FontStyle.Bold);
        UiKit.Label(rt.transform, "Machine", harvest ? "HARVESTER" : "TRACTOR", 20, new Color(1f, 1f, 1f, 0.8f), new Vector2(0f, -50f), new Vector2(200f, 30f));

        // The lock over a locked level catches its clicks and says what opens it.
        var locked = UI.CreateImage(rt, "Lock", new Color(0.05f, 0.06f, 0.05f, 0.5f));
        locked.sprite = MenuIcons.Rounded;
        locked.type = Image.Type.Sliced;
        locked.rectTransform.Stretch();
        var hint = locked.gameObject.AddComponent<Button>();
        hint.targetGraphic = locked;
        // No state tint, or hovering and pressing would change the colour of the half-transparent
        // cover.
        hint.transition = Selectable.Transition.None;
        hint.onClick.AddPersistentListener(selection, nameof(LevelSelection.onClickLockedLevel), level.Number);
        var padlock = UI.CreateImage(locked.transform, "Padlock", UiKit.Body);
        padlock.sprite = MenuIcons.Lock;
        // Clicks on the padlock must fall through to the cover behind it, which carries the
        // listener.
        padlock.raycastTarget = false;
        padlock.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(54f, 54f));
        return button;
    }
}
