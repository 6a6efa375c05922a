using System.Collections;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The vehicle store of the menu scene: steps through every element (paint variant) of every category as
/// one ring, flies the showroom camera to the element's viewpoint, shows its price and whether it is
/// owned, buys locked elements with cash and, for an owned one, records the choice and opens the level
/// selection. Sits on the menu manager's object. Ownership and choices live in the preference store.
/// </summary>
public class StoreManagerAdvance : Behaviour
{
    /// <summary>One element of a category: a variant of the category's machine.</summary>
    [Serializable]
    public struct _StoreElementProperties
    {
        public string _Name;

        /// <summary>Price in cash.</summary>
        public float _Price;

        /// <summary>Engine power, horsepower.</summary>
        public int Hp;

        /// <summary>Top speed, km/h.</summary>
        public int Speed;

        /// <summary>Mass, kg.</summary>
        public int Weight;

        /// <summary>The element's viewpoint in the showroom; the camera flies to it and lines up with it.</summary>
        public Transform? _Object;
    }

    /// <summary>A category of the store: one machine and its variants, in showroom order.</summary>
    [Serializable]
    public struct _StoreElementCatagories
    {
        public string _Name;
        public _StoreElementProperties[] Elements;
    }

    public const string NotEnoughCoins = "Not Enough Coins!";
    public const string Purchased = "Purchased!";
    public const string WatchToGetCash = "Watch to Get Cash";

    /// <summary>Seconds of game time a message stays up.</summary>
    public const float MessageSeconds = 3f;

    /// <summary>Cash paid for a completed rewarded video.</summary>
    public const float VideoReward = 200f;

    private float _TotalCash;
    private int Index;
    private int OldIndex;
    private int CatagoryIndex;
    private bool isBuy = true;

    /// <summary>The cash on show; its parent object is the cash display.</summary>
    public Text? TotalCash;

    public Text? _NameText;
    public Text? _CatagoryNameText;
    public Text? _PriceText;
    public Text? HpText;
    public Text? SpeedText;
    public Text? WeightText;

    /// <summary>The main button: buys a locked element, chooses an owned one.</summary>
    public Button? btnBuy;

    /// <summary>The lock over a locked element.</summary>
    public GameObject? LockImage;

    /// <summary>The main button's picture for a locked element.</summary>
    public Sprite? BuyImage;

    /// <summary>The main button's picture for an owned element.</summary>
    public Sprite? NextImage;

    /// <summary>The message panel; its first text shows the message.</summary>
    public GameObject? _DialoguePanel;

    /// <summary>The watch-video panel, hidden whenever the store opens.</summary>
    public GameObject? _watchVideo;

    /// <summary>Layer mask of the showroom objects.</summary>
    public LayerMask StoreObjectLayer;

    /// <summary>Where the showroom stands.</summary>
    public Transform? StoreObjectPos;

    public StoreCamera? cam;

    public _StoreElementCatagories[] StoreElements = Array.Empty<_StoreElementCatagories>();

    /// <summary>Label of the main button for a locked element (the picture carries no words).</summary>
    public string BuyLabel = "BUY";

    /// <summary>Label of the main button for an owned element.</summary>
    public string SelectLabel = "SELECT";

    /// <summary>Shown in place of the price for an owned element: a price would read as still to pay.</summary>
    public string OwnedLabel = "OWNED";

    /// <summary>Shown in place of the price for the owned element that is its category's chosen variant.</summary>
    public string SelectedLabel = "SELECTED";

    /// <summary>The coin beside the price, hidden while the price tag names an owned element instead.</summary>
    public GameObject? PriceCoin;

    // ---- read-outs (tests, UI) ----

    public float Cash => _TotalCash;

    public int ShownCategory => CatagoryIndex;

    public int ShownElement => Index;

    public int PreviousElement => OldIndex;

    /// <summary>True while the shown element is locked (the main button buys).</summary>
    public bool IsBuy => isBuy;

    protected override void Start()
    {
        FirstRunKeys();
        _TotalCash = StoredValues.Cash;
        ShowCash();
        Index = 0;
        CatagoryIndex = 0;
        ShowStoreElement();
    }

    private void FirstRunKeys() => FirstStartKeys.Store(Enumerable.Range(0, StoreElements.Length).Select(ElementCount).ToArray());

    private int ElementCount(int category) =>
        category >= 0 && category < StoreElements.Length ? StoreElements[category].Elements?.Length ?? 0 : 0;

    private bool HasElement => ElementCount(CatagoryIndex) > Index && Index >= 0;

    private ref _StoreElementProperties Current => ref StoreElements[CatagoryIndex].Elements[Index];

    // ---- stepping ----

    public void Next()
    {
        OldIndex = Index;
        if (StoreElements.Length == 0)
            return;
        if (Index >= ElementCount(CatagoryIndex) - 1)
        {
            // Past the category's last element: the next category that has elements, element 0.
            var c = CatagoryIndex;
            for (var tries = 0; tries < StoreElements.Length; tries++)
            {
                c = (c + 1) % StoreElements.Length;
                if (ElementCount(c) > 0)
                    break;
            }
            CatagoryIndex = c;
            Index = 0;
        }
        else
        {
            Index++;
        }
        ShowStoreElement();
    }

    public void Previous()
    {
        OldIndex = Index;
        if (StoreElements.Length == 0)
            return;
        if (Index <= 0)
        {
            var c = CatagoryIndex;
            for (var tries = 0; tries < StoreElements.Length; tries++)
            {
                c = (c - 1 + StoreElements.Length) % StoreElements.Length;
                if (ElementCount(c) > 0)
                    break;
            }
            CatagoryIndex = c;
            Index = Math.Max(0, ElementCount(c) - 1);
        }
        else
        {
            Index--;
        }
        ShowStoreElement();
    }

    // ---- buying and choosing ----

    public void Buy()
    {
        if (!HasElement)
            return;
        if (!isBuy)
        {
            using (PlayerPrefs.BeginBatch())
            {
                PlayerPrefs.SetInt(PrefKeys.SelectedCatagory, CatagoryIndex);
                PlayerPrefs.SetInt(PrefKeys.SelectedPlayerOf(CatagoryIndex), Index);
            }
            var menu = GetComponent<MenuManager>();
            if (menu is not null)
                menu.ShowLevelSelection();
            SetCashDisplay(false);
            return;
        }
        var price = Current._Price;
        if (_TotalCash < price)
        {
            Say(NotEnoughCoins);
            return;
        }
        _TotalCash -= price;
        ShowCash();
        // The price paid and the machine owned are one change: a crash between them must not take the cash.
        using (PlayerPrefs.BeginBatch())
        {
            PlayerPrefs.SetInt(PrefKeys.TotalCash, Mathf.RoundToInt(_TotalCash));
            PlayerPrefs.SetInt(PrefKeys.ElementLock(CatagoryIndex, Index), 1);
        }
        ShowStoreElement();
        Say(Purchased);
    }

    /// <summary>Shows the cash display again (bound to the store's back control).</summary>
    public void BackToMenu() => SetCashDisplay(true);

    public void AddCashWatchVideo() => Say(WatchToGetCash);

    /// <summary>The reward of a completed rewarded video; the stored cash drops any fraction.</summary>
    public void RewardForWatchVideo()
    {
        // In float, saturating at the integer limit: the stored cash never wraps negative.
        _TotalCash = Math.Min(_TotalCash + VideoReward, int.MaxValue);
        PlayerPrefs.SetInt(PrefKeys.TotalCash, _TotalCash >= int.MaxValue ? int.MaxValue : (int)_TotalCash);
        ShowCash();
    }

    /// <summary>Shows or hides the cash display (the cash text's parent).</summary>
    public void SetCashDisplay(bool visible)
    {
        var display = TotalCash is { IsAlive: true } text ? text.transform.parent : null;
        display?.gameObject.SetActive(visible);
    }

    /// <summary>Shows <paramref name="msg"/> in the message panel for 3 s of game time, then hides the panel.</summary>
    public IEnumerator ShowDialogue(string msg, bool watchVideo)
    {
        var panel = _DialoguePanel;
        if (panel is null || !panel.IsAlive)
            yield break;
        panel.SetActive(true);
        var text = panel.GetComponentInChildren<Text>(true);
        if (text is not null)
            text.text = msg;
        yield return new WaitForSeconds(MessageSeconds);
        panel.SetActive(false);
    }

    /// <summary>Replaces any message on show: the new one gets its full 3 s.</summary>
    private void Say(string msg)
    {
        StopAllCoroutines();
        StartCoroutine(ShowDialogue(msg, false));
    }

    // ---- showing ----

    private void ShowStoreElement()
    {
        if (!HasElement)
            return;
        ref var element = ref Current;
        if (_PriceText is not null)
        {
            _PriceText.text = "";
            _PriceText.text = element._Price.ToString(CultureInfo.InvariantCulture);
        }
        // The store also names the element on show, so the texts never describe another machine.
        if (_NameText is not null)
            _NameText.text = element._Name ?? "";
        if (_CatagoryNameText is not null)
            _CatagoryNameText.text = StoreElements[CatagoryIndex]._Name ?? "";
        if (HpText is not null)
            HpText.text = element.Hp.ToString(CultureInfo.InvariantCulture);
        if (SpeedText is not null)
            SpeedText.text = element.Speed.ToString(CultureInfo.InvariantCulture);
        if (WeightText is not null)
            WeightText.text = element.Weight.ToString(CultureInfo.InvariantCulture);
        if (cam is not null)
            cam.target = element._Object;
        CheckBuyStatus();
    }

    private void CheckBuyStatus()
    {
        var owned = PlayerPrefs.GetInt(PrefKeys.ElementLock(CatagoryIndex, Index)) == 1;
        if (btnBuy is not null)
        {
            if (btnBuy.targetGraphic is Image image)
                image.sprite = owned ? NextImage : BuyImage;
            var label = btnBuy.GetComponentInChildren<Text>(true);
            if (label is not null)
                label.text = owned ? SelectLabel : BuyLabel;
        }
        LockImage?.SetActive(!owned);
        isBuy = !owned;
        if (owned && _PriceText is not null)
            _PriceText.text = PlayerPrefs.GetInt(PrefKeys.SelectedPlayerOf(CatagoryIndex)) == Index ? SelectedLabel : OwnedLabel;
        PriceCoin?.SetActive(!owned);
    }

    private void ShowCash()
    {
        if (TotalCash is not null)
            TotalCash.text = _TotalCash.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hides the message and watch-video panels (the menu calls this whenever the store opens).</summary>
    public void HidePanels()
    {
        StopAllCoroutines();
        _DialoguePanel?.SetActive(false);
        _watchVideo?.SetActive(false);
    }
}
