using Prattfeld.Engine;

// A process the engine tests kill on purpose, to see what a hard kill leaves on disk.
//   PrefsChild stream <dataDir> <firstBatch>   saves batch after batch, reporting each saved one
//   PrefsChild unsaved <dataDir>               saves one value, sets another, then waits
if (args.Length < 2) return 2;
var dir = args[1];
var store = SqlitePreferenceStore.Open(dir);
Console.Out.WriteLine("open " + store.OpenOutcome);
Console.Out.Flush();

if (args[0] == "unsaved")
{
    store.SetInt("saved", 1);
    store.Save();
    store.Flush(TimeSpan.FromSeconds(30));
    store.SetInt("unsaved", 1);
    store.SetInt("saved", 2);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

for (int batch = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture); ; batch++)
{
    // Several keys of each type per batch, and one key rewritten every time.
    for (int k = 0; k < 5; k++) store.SetInt($"int.{batch}.{k}", batch * 10 + k);
    store.SetFloat($"float.{batch}", batch + 0.25f);
    store.SetString($"text.{batch}", new string('x', batch % 200) + batch);
    store.SetInt("last", batch);
    store.Save();
    // Reported only once it is on disk; the saves after it keep coming regardless.
    store.Flush(TimeSpan.FromSeconds(30));
    Console.Out.WriteLine("saved " + batch);
    Console.Out.Flush();
}
