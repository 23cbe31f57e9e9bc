using WellGarden.Engine.Storage;

// storewriter SAVE_PATH: plays a game very fast on the real file store. Step n raises flag n (flags only rise),
// continuing from what the file holds, and the store flushes after every step, as it would at most once a second in play. Prints each step once it is on disk.
// Crash tests kill it at random moments and check what is left.
var store = new FileSaveStore(args[0], _ => { });
for (int n = store.GetInt("KEY_PROGRESS", 0) + 1; n <= 1000000; n++)
{
    store.SetInt($"KEY_STEP{n % 92}", 1);
    store.SetInt("KEY_PROGRESS", n);
    store.Flush();
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
