using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A button showing the chosen option; a click opens the option list below it (drawn above every
/// canvas). Picking an option sets <see cref="value"/> and closes the list. While the list is open a
/// transparent blocker covers the rest of the screen, so a click outside only closes the list; a
/// subclass may make no blocker (<see cref="CreateBlocker"/> returning null), letting such clicks reach
/// the controls behind.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One entry of the list.</summary>
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData()
        {
        }

        public OptionData(string text) => this.text = text;

        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }
    }

    /// <summary>Sorting order of the open list; the blocker sits one below.</summary>
    public const int ListSortingOrder = 30000;

    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    /// <summary>The label showing the chosen option's text.</summary>
    public Text? captionText;

    /// <summary>The image showing the chosen option's picture.</summary>
    public Image? captionImage;

    public List<OptionData> options = new();

    public EngineEvent<int> onValueChanged = new();

    /// <summary>Height of one list item, canvas units (0 = the drop-down's own height).</summary>
    public float itemHeight;

    /// <summary>Items shown before the list scrolls.</summary>
    public int maxVisibleItems = 6;

    /// <summary>Font size of the items (0 = the caption's).</summary>
    public int itemFontSize;

    public Color listColor = new(1f, 1f, 1f);
    public Color itemColor = new(1f, 1f, 1f);
    public Color selectedItemColor = new(0.85f, 0.9f, 1f);
    public Color itemHighlightColor = new(0.8f, 0.87f, 1f);
    public Color itemTextColor = new(0.12f, 0.12f, 0.12f);

    /// <summary>Index of the chosen option (clamped to the list).</summary>
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        var v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(v);
    }

    /// <summary>Whether the option list is open.</summary>
    public bool IsExpanded => _list is not null && _list.IsAlive && _list.activeSelf;

    /// <summary>The open list object (null while closed).</summary>
    public GameObject? listObject => IsExpanded ? _list : null;

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts)
            options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> entries)
    {
        options.AddRange(entries);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option on the caption.</summary>
    public void RefreshShownValue()
    {
        var option = options.Count > 0 && _value < options.Count ? options[_value] : null;
        if (captionText is not null && captionText.IsAlive)
            captionText.text = option?.text ?? "";
        if (captionImage is not null && captionImage.IsAlive)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the option list below the drop-down.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded || options.Count == 0)
            return;
        var root = UiGeometry.LayoutRoot(transform);
        if (root is null)
            return;
        _blocker = CreateBlocker(root);
        _list = BuildList();
    }

    /// <summary>Closes the option list (and removes the blocker).</summary>
    public void Hide()
    {
        if (_list is not null)
        {
            var list = _list;
            _list = null;
            if (list.IsAlive)
            {
                list.SetActive(false);
                EngineObject.Destroy(list);
            }
        }
        if (_blocker is not null)
        {
            var blocker = _blocker;
            _blocker = null;
            if (blocker.IsAlive)
                DestroyBlocker(blocker);
        }
    }

    /// <summary>
    /// Makes the full-screen layer behind the open list that closes it when clicked; null makes none.
    /// </summary>
    protected virtual GameObject? CreateBlocker(Canvas rootCanvas)
    {
        var rt = UI.CreateElement("Blocker", rootCanvas.transform);
        rt.Stretch();
        var go = rt.gameObject;
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder - 1;
        var image = go.AddComponent<Image>();
        image.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(Hide);
        return go;
    }

    /// <summary>Removes the blocker made by <see cref="CreateBlocker"/>.</summary>
    protected virtual void DestroyBlocker(GameObject blocker)
    {
        blocker.SetActive(false);
        EngineObject.Destroy(blocker);
    }

    private GameObject BuildList()
    {
        var own = UI.EnsureRect(gameObject).rect;
        var rowHeight = itemHeight > 0f ? itemHeight : MathF.Max(20f, own.height);
        var fontSize = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 14;
        var shown = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        const float pad = 2f;

        var listRect = UI.CreateElement("Dropdown List", transform);
        var list = listRect.gameObject;
        listRect.anchorMin = new Vector2(0f, 0f);
        listRect.anchorMax = new Vector2(1f, 0f);
        listRect.pivot = new Vector2(0.5f, 1f);
        listRect.anchoredPosition = new Vector2(0f, -2f);
        listRect.sizeDelta = new Vector2(0f, shown * rowHeight + 2f * pad);
        var canvas = list.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder;
        list.AddComponent<Image>().color = listColor;

        Transform parent = listRect.transform;
        RectTransform contentRect;
        var viewport = UI.CreateElement("Viewport", parent);
        viewport.Stretch();
        viewport.offsetMin = new Vector2(pad, pad);
        viewport.offsetMax = new Vector2(-pad, -pad);
        viewport.gameObject.AddComponent<RectMask>();
        contentRect = UI.CreateElement("Content", viewport.transform);
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = new Vector2(1f, 1f);
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.anchoredPosition = Vector2.Zero;
        contentRect.sizeDelta = new Vector2(0f, options.Count * rowHeight);
        if (options.Count > shown)
        {
            var scroll = list.AddComponent<ScrollRect>();
            scroll.content = contentRect;
            scroll.viewport = viewport;
            scroll.horizontal = false;
            scroll.movementType = ScrollRect.MovementType.Clamped;
            // Start with the chosen item in view.
            var first = Math.Clamp(_value - shown / 2, 0, options.Count - shown);
            contentRect.anchoredPosition = new Vector2(0f, first * rowHeight);
        }

        // Open upwards when the list would leave the bottom of the screen and fits better above.
        var below = listRect.GetScreenRect();
        if (below.yMin < 0f)
        {
            var screenHeight = gameObject.Runtime.ScreenState.Size.Y;
            var ownRect = UI.EnsureRect(gameObject).GetScreenRect();
            if (ownRect.yMax + below.height <= screenHeight || screenHeight - ownRect.yMax > ownRect.yMin)
            {
                listRect.anchorMin = new Vector2(0f, 1f);
                listRect.anchorMax = new Vector2(1f, 1f);
                listRect.pivot = new Vector2(0.5f, 0f);
                listRect.anchoredPosition = new Vector2(0f, 2f);
            }
        }

        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = UI.CreateElement($"Item {i}: {options[i].text}", contentRect.transform);
            item.anchorMin = new Vector2(0f, 1f);
            item.anchorMax = new Vector2(1f, 1f);
            item.pivot = new Vector2(0.5f, 1f);
            item.anchoredPosition = new Vector2(0f, -i * rowHeight);
            item.sizeDelta = new Vector2(0f, rowHeight);
            var background = item.gameObject.AddComponent<Image>();
            background.color = i == _value ? selectedItemColor : itemColor;
            var button = item.gameObject.AddComponent<Button>();
            var block = ColorBlock.defaultColorBlock;
            block.highlightedColor = itemHighlightColor;
            block.fadeDuration = 0f;
            button.colors = block;
            button.onClick.AddListener(() => OnSelectItem(index));

            var label = UI.CreateText(item.transform, "Item Label", options[i].text, fontSize, TextAnchor.MiddleLeft);
            label.color = itemTextColor;
            label.raycastTarget = false;
            var lr = label.rectTransform;
            lr.Stretch();
            lr.offsetMin = new Vector2(10f, 0f);
            lr.offsetMax = new Vector2(-6f, 0f);
        }
        return list;
    }

    private void OnSelectItem(int index)
    {
        value = index;
        Hide();
    }

    private protected override void UiEnabled(EventSystem system)
    {
        base.UiEnabled(system);
        RefreshShownValue();
    }

    private protected override void UiDisabled(EventSystem system)
    {
        base.UiDisabled(system);
        Hide();
    }

    private protected override void OnEngineDestroy()
    {
        Hide();
        base.OnEngineDestroy();
    }
}
