using System.Globalization;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
// Writes generation after generation into the store in <folder>; each generation is a counter and a
// large text that repeats it, so a reader can tell a whole generation from a torn one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: MarbleTubes.StressChild <folder>");
    return 2;
}

var log = new Log { ToConsole = false };
var store = new PreferenceStore(Path.Combine(args[0], PreferenceStore.FileName), log);
var start = store.GetInt("generation", 0);
Console.WriteLine("ready");
Console.Out.Flush();
for (var g = start + 1; ; g++)
{
    var text = string.Concat(Enumerable.Repeat(g.ToString(CultureInfo.InvariantCulture) + ";", 2000));
    store.SetInt("generation", g);
    store.SetString("payload", text);
    store.Save();
    if (g == start + 1)
    {
        // The first whole generation: a parent that needs one on disk before it starts killing waits for this.
        Console.WriteLine("saved");
        Console.Out.Flush();
    }
}
