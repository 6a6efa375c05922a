using Furrow.Engine;

// Usage: StoreProbe <database path>
// Continues the "counter" key from its stored value, setting it one higher in a loop, and prints each value
// on its own line only after SetInt has returned, so every printed value must survive a kill.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreProbe <database path>");
    return 2;
}

var store = new SqlitePreferenceStore(args[0]);
if (!store.IsPersistent || store.MovedAsidePath != null)
{
    Console.Error.WriteLine($"store at '{args[0]}' did not open as it was");
    return 3;
}

// One write per line, so a kill leaves either the whole line or none of it.
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
for (var counter = store.GetInt("counter") + 1; ; counter++)
{
    store.SetInt("counter", counter);
    output.Write(counter.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
    output.Flush();
}
