using WellGarden.Engine.Storage;

// storewriter SAVE_PATH [NAME]: plays a game very fast on the real file store. Step n raises flag n % 92 (flags only
// rise) and sets KEY_PROGRESS to n, continuing from what the file holds; the store flushes after every step, as it
// would at most once a second in play, and each step is printed once it is on disk. With NAME, every step also
// sets KEY_BY_NAME, so a test can tell which writer wrote. Crash tests kill it at random moments and check what is
// left. When another process holds the save it prints "another copy" and leaves with 3, having touched nothing.
using var store = new FileSaveStore(args[0], _ => { });
if (store.AnotherCopyRunning) { Console.Out.WriteLine("another copy"); return 3; }
if (store.ReadOnly) { Console.Out.WriteLine("cannot save"); return 4; }
Console.Out.WriteLine($"opened {store.GetInt("KEY_PROGRESS", 0)}");
Console.Out.Flush();
var mark = args.Length > 1 ? "KEY_BY_" + args[1] : null;
for (int n = store.GetInt("KEY_PROGRESS", 0) + 1; n <= 1000000; n++)
{
    store.SetInt($"KEY_STEP{n % 92}", 1);
    store.SetInt("KEY_PROGRESS", n);
    if (mark != null) store.SetInt(mark, 1);
    int before = store.Writes;
    store.Flush();
    if (store.Writes == before) { Console.Out.WriteLine("write failed"); return 5; }
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
return 0;
