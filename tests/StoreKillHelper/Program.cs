using QuillonDrift.Engine;

// Usage: QuillonDrift.StoreKillHelper STORE-FILE FIRST-KEY
// Writes key "k{n}" = n (with a text of varying length, so commits touch a varying number
// of pages) and saves, n = FIRST-KEY, FIRST-KEY + 1, ...; after each save that returned
// true it prints "saved n;". Runs until it is killed.
if (args.Length != 2 || !int.TryParse(args[1], out int n)) return 2;
Log.Sink = e => { if (e.Level != LogLevel.Info) Console.Error.WriteLine($"[{e.Level}] {e.Message}"); };
using var store = KeyValueStore.Open(args[0]);
var rng = new Random(n);
Console.Out.Flush();
for (; ; n++)
{
    store.SetInt($"k{n}", n);
    store.SetString($"t{n % 50}", new string((char)('a' + n % 26), rng.Next(1, 3000)));
    store.SetInt("last", n);
    if (store.Save())
    {
        Console.Out.WriteLine($"saved {n};");
        Console.Out.Flush();
    }
}
