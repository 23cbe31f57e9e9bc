using WellGarden.Engine.Hosting;
using WellGarden.Engine.Storage;

// storewriter SAVE_PATH [NAME]: plays a game very fast on the real file store. Step n raises flag n % 92 (flags only
// rise) and sets KEY_PROGRESS to n, continuing from what the file holds; the store flushes after every step, as it
// would at most once a second in play, and each step is printed once it is on disk. With NAME, every step also
// sets KEY_BY_NAME, so a test can tell which writer wrote. Crash tests kill it at random moments and check what is
// left. When another process holds the save it prints "another copy" and leaves with 3, having touched nothing.
//
// storewriter SAVE_PATH --until-signal: the same steps, written only about once a second as in play, each printed
// as it is set; a quit signal ends it the way the game ends, with a final write.
using var store = new FileSaveStore(args[0], _ => { });
if (store.AnotherCopyRunning) { Console.Out.WriteLine("another copy"); return 3; }
if (store.ReadOnly) { Console.Out.WriteLine("cannot save"); return 4; }
Console.Out.WriteLine($"opened {store.GetInt("KEY_PROGRESS", 0)}");
Console.Out.Flush();
bool likePlay = args.Length > 1 && args[1] == "--until-signal";
var mark = args.Length > 1 && !likePlay ? "KEY_BY_" + args[1] : null;
using var signals = new QuitSignals();
var clock = System.Diagnostics.Stopwatch.StartNew();
for (int n = store.GetInt("KEY_PROGRESS", 0) + 1; n <= 1000000; n++)
{
    if (signals.Requested) { store.Flush(); Console.Out.WriteLine("final write"); return 0; }
    store.SetInt($"KEY_STEP{n % 92}", 1);
    store.SetInt("KEY_PROGRESS", n);
    if (mark != null) store.SetInt(mark, 1);
    if (likePlay)
    {
        store.Tick(clock.Elapsed.TotalSeconds);
        Thread.Sleep(1);
    }
    else
    {
        int before = store.Writes;
        store.Flush();
        if (store.Writes == before) { Console.Out.WriteLine("write failed"); return 5; }
    }
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
return 0;
