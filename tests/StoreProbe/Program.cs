using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

// Usage: StoreProbe <database path> [counter|buy|settings|reward|firststart]
// Makes one kind of write in a loop and prints a line for each only after the write has returned, so every
// printed line must survive a kill:
//   counter     the "counter" key, one higher each time; prints the value;
//   buy         the vehicle store buys the next locked element (cash and ownership); prints the count owned;
//   settings    the settings store display number i (width, height, full screen, vsync); prints i;
//   reward      the level-complete reward and unlock of the highest open level; prints "unlock cash";
//   firststart  the first-start keys of a fresh store, once; prints "done".
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: StoreProbe <database path> [counter|buy|settings|reward|firststart]");
    return 2;
}
var mode = args.Length == 2 ? args[1] : "counter";

var store = new SqlitePreferenceStore(args[0], singleWriter: true);
if (!store.IsPersistent || store.MovedAsidePath != null)
{
    Console.Error.WriteLine($"store at '{args[0]}' did not open as it was");
    return 3;
}
PlayerPrefs.Store = store;

// One write per line, so a kill leaves either the whole line or none of it.
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
void Say(string line)
{
    output.Write(line + "\n");
    output.Flush();
}

switch (mode)
{
    case "counter":
        for (var counter = store.GetInt("counter") + 1; ; counter++)
        {
            store.SetInt("counter", counter);
            Say(counter.ToString(CultureInfo.InvariantCulture));
        }
    case "buy":
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Store");
        var shop = go.AddComponent<StoreManagerAdvance>();
        shop.StoreElements =
        [
            new StoreManagerAdvance._StoreElementCatagories
            {
                _Name = "tractors",
                Elements = Enumerable.Range(0, KillProbe.BuyElements)
                    .Select(e => new StoreManagerAdvance._StoreElementProperties { _Name = $"T{e}", _Price = KillProbe.BuyPrice }).ToArray(),
            },
        ];
        if (!store.HasKey(PrefKeys.TotalCash))
            store.SetInt(PrefKeys.TotalCash, KillProbe.BuyCash);
        int Owned() => Enumerable.Range(0, KillProbe.BuyElements).Count(e => store.GetInt(PrefKeys.ElementLock(0, e)) == 1);
        if (Owned() >= KillProbe.BuyElements)
        {
            // Everything bought: start again from element 0 alone and the starting cash, as one change,
            // before the store reads the cash.
            using (PlayerPrefs.BeginBatch())
            {
                for (var e = 1; e < KillProbe.BuyElements; e++)
                    store.SetInt(PrefKeys.ElementLock(0, e), 0);
                store.SetInt(PrefKeys.TotalCash, KillProbe.BuyCash);
            }
        }
        host.Step(1);
        Say(Owned().ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            var owned = Owned();
            if (owned >= KillProbe.BuyElements)
                return 0;
            while (shop.ShownElement != owned)
                shop.Next();
            shop.Buy();
            Say((owned + 1).ToString(CultureInfo.InvariantCulture));
        }
    }
    case "settings":
        GameSettings.ApplyDisplay = _ => { };
        for (var i = store.HasKey(GameSettings.ScreenWidthKey) ? store.GetInt(GameSettings.ScreenWidthKey) - KillProbe.SettingsBase + 1 : 0; ; i++)
        {
            GameSettings.StoreDisplay(KillProbe.Display(i));
            Say(i.ToString(CultureInfo.InvariantCulture));
        }
    case "reward":
        FirstStartKeys.Levels();
        if (!store.HasKey(PrefKeys.TotalCash))
            store.SetInt(PrefKeys.TotalCash, 0);
        while (true)
        {
            var level = StoredValues.UnlockLevel;
            if (level == StoredValues.LevelCount)
            {
                // Start the climb again, as one change.
                using (PlayerPrefs.BeginBatch())
                {
                    store.SetInt(PrefKeys.UnlockLevel, 1);
                    store.SetInt(PrefKeys.TotalCash, 0);
                }
                Say("1 0");
                continue;
            }
            StoredValues.CompleteLevel(level, level * 100);
            Say(FormattableString.Invariant($"{store.GetInt(PrefKeys.UnlockLevel)} {store.GetInt(PrefKeys.TotalCash)}"));
        }
    case "firststart":
        FirstStartKeys.Ensure(KillProbe.FirstStartCategories);
        Say("done");
        store.Dispose();
        return 0;
    default:
        Console.Error.WriteLine($"unknown mode '{mode}'");
        return 2;
}

/// <summary>The shapes the probe and the kill test agree on.</summary>
internal static class KillProbe
{
    public const int BuyElements = 500;
    public const int BuyPrice = 7;
    public const int BuyCash = 1_000_000;
    public const int SettingsBase = 800;
    public static readonly int[] FirstStartCategories = [4, 3];

    /// <summary>Display number i: every part tells i, so a torn set shows.</summary>
    public static GameSettings.Display Display(int i) =>
        new(SettingsBase + i % 1000, 600 + i % 1000, i % 2 == 1, i % 4 >= 2);
}
