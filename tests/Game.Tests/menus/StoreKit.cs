/*
 * Builds the smallest scene in which the vehicle store can run, for tests that need chosen
 * category sizes, cash and prices. The constructor writes the preferences, wires the store's and
 * menu's fields to fresh objects and then steps the host once. Afterwards tests act on the store
 * directly and read the outcome through the small properties here. The inner fixture belongs to
 * the kit and is disposed with it.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.menus;

/// <summary>
/// A vehicle store on its own (no menu scene): categories of the given sizes, each element with its own
/// viewpoint and a price of 100 x (element + 1) unless set, the texts and panels the store fills, and the
/// menu manager beside it. Starts on the first step.
/// </summary>
internal sealed class StoreKit : IDisposable
{
    private readonly GameFixture _inner;

    public StoreKit(int[] sizes, Action<IPreferenceStore>? prefs = null, float[][]? prices = null)
    {
        _inner = new GameFixture();
        // Must come before the first step, because the store reads its cash and locks when it
        // starts.
        prefs?.Invoke(Prefs);
        var canvas = UI.CreateCanvas("Store Canvas");
        var go = new GameObject("MenuManager");
        Menu = go.AddComponent<MenuManager>();
        Store = go.AddComponent<StoreManagerAdvance>();
        // The cash text gets a parent of its own, since the store hides and shows that parent.
        var cashDisplay = UI.CreateElement("CashDisplay", canvas);
        Store.TotalCash = UI.CreateText(cashDisplay, "TotalCash", "");
        Store._PriceText = UI.CreateText(canvas, "Price", "");
        Store._NameText = UI.CreateText(canvas, "Name", "");
        Store.btnBuy = UI.CreateButton(canvas, "Buy", "");
        Store.LockImage = UI.CreateImage(canvas, "Lock", Color.white).gameObject;
        Store.BuyImage = Sprite.Create(new Texture2D(4, 4) { name = "buy" });
        Store.NextImage = Sprite.Create(new Texture2D(4, 4) { name = "next" });
        var dialogue = UI.CreateImage(canvas, "Dialogue", Color.white);
        UI.CreateText(dialogue, "Message", "");
        dialogue.gameObject.SetActive(false);
        Store._DialoguePanel = dialogue.gameObject;
        Menu.LevelSelectionPanel = UI.CreateElement("Levels", canvas).gameObject;
        Menu.StorePanel = UI.CreateElement("StorePanel", canvas).gameObject;
        Store.cam = new GameObject("StoreCamera").AddComponent<StoreCamera>();
        Store.StoreElements = sizes.Select((n, c) => new StoreManagerAdvance._StoreElementCatagories
        {
            _Name = $"C{c}",
            Elements = Enumerable.Range(0, n).Select(e =>
            {
                // Viewpoints lie 100 apart per category and 10 per element, so element 2 of
                // category 1 is at x = 120. Positions stay distinct up to ten elements per
                // category.
                var view = new GameObject($"View {c}.{e}");
                view.transform.position = new Vector3(c * 100f + e * 10f, 2f, -5f);
                return new StoreManagerAdvance._StoreElementProperties
                {
                    _Name = $"E{c}.{e}",
                    _Price = prices?[c][e] ?? 100f * (e + 1),
                    _Object = view.transform,
                };
            }).ToArray(),
        }).ToArray();
        // Comes last: the store starts here and needs every field above.
        Host.Step();
    }

    public HeadlessHost Host => _inner.Host;

    public IPreferenceStore Prefs => _inner.Prefs;

    public MenuManager Menu { get; }

    public StoreManagerAdvance Store { get; }

    public (int Category, int Element) Shown => (Store.ShownCategory, Store.ShownElement);

    public bool MessageShown => Store._DialoguePanel!.activeSelf;

    /// <summary>
    /// The true includes inactive objects, so the text can be read while the panel is hidden.
    /// </summary>
    public string Message => Store._DialoguePanel!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>Steps to element <paramref name="element"/> of category <paramref name="category"/> with Next.</summary>
    public void GoTo(int category, int element)
    {
        // The limit stops the search for an element that does not exist; the assertion then fails.
        for (var i = 0; i < 100 && Shown != (category, element); i++)
            Store.Next();
        Assert.Equal((category, element), Shown);
    }

    public void Dispose() => _inner.Dispose();
}
