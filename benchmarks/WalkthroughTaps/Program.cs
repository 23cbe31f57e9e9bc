using System.Globalization;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

// Plays the walkthrough headless at 60 steps a second and prints its taps as "x,y@t" (canvas units,
// game seconds), which the desktop program replays with --smoke-taps @FILE --fixed-step.
//   dotnet run --project benchmarks/WalkthroughTaps -- OUT.txt [PASSES]
if (args.Length < 1) { Console.Error.WriteLine("usage: WalkthroughTaps OUT.txt [PASSES]"); return 2; }
int passes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
var p = new Player();
var taps = new List<string>();
p.Game.Host.Tapped += at => taps.Add(string.Create(CultureInfo.InvariantCulture, $"{at.X:R},{at.Y:R}@{p.Game.Host.Time:R}"));
for (int pass = 0; pass < passes; pass++)
{
    if (pass == 0) Walkthrough.NewGame(p);
    else
    {
        // A save exists now: the title asks before it wipes it.
        p.Game.Host.Run(0.2, 1f / 60);
        p.TapObject("NewGameButton");
        p.TapObject("YesButton");
        p.Wait(5.3);
        p.Expect("WALL_FRONT");
    }
    foreach (var (name, run) in Walkthrough.Room.Concat(Walkthrough.Garden))
    {
        try { run(p); }
        catch (Exception e) { Console.Error.WriteLine($"pass {pass + 1}, step '{name}': {e.Message}"); return 1; }
    }
}
File.WriteAllText(args[0], string.Join('\n', taps) + "\n");
Console.WriteLine($"{taps.Count} taps over {p.Game.Host.Time:0.0} s of game time ({passes} pass{(passes == 1 ? "" : "es")}), ending on {p.Game.Host.Current?.Name}");
return 0;
