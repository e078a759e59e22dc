using System.Globalization;
using Tamborin.Engine;
using Tamborin.StoreCrashChild;

// Usage: <store file>. Opens the store, continues from the newest generation it holds, and for each
// generation sets every key, saves, and prints "ack <generation>" once Save has returned. A background
// flush runs at the same time. It never stops by itself: the test kills it.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tamborin.StoreCrashChild <store file>");
    return 2;
}

var store = new KeyValueStore(args[0]) { FlushDelaySeconds = 0 };
store.StartAutoFlush(TimeSpan.FromMilliseconds(2));

var generation = 0;
for (var j = 0; j < CrashChildKeys.Count; j++)
{
    generation = Math.Max(generation, store.GetInt(CrashChildKeys.IntKey(j)));
    generation = Math.Max(generation, CrashChildKeys.GenerationOf(store.GetString(CrashChildKeys.StringKey(j))));
}
Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));

while (true)
{
    generation++;
    for (var j = 0; j < CrashChildKeys.Count; j++)
    {
        store.SetInt(CrashChildKeys.IntKey(j), generation);
        store.SetString(CrashChildKeys.StringKey(j), CrashChildKeys.Text(j, generation));
    }
    store.SetFloat(CrashChildKeys.FloatKey, generation + 0.5f);
    if (!store.Save())
    {
        Console.Out.WriteLine("failed " + generation.ToString(CultureInfo.InvariantCulture));
        return 1;
    }
    Console.Out.WriteLine("ack " + generation.ToString(CultureInfo.InvariantCulture));
}
