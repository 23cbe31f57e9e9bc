/*
 * Turns the argument array into one object that the rest of the program can only read, since the
 * setters are private and Parse fills them. Parse goes through the arguments from left to right,
 * and an option that takes a value consumes the argument after it. Bad usage is mostly reported as
 * an ArgumentException whose message is meant for the user. Combinations are not checked: --save
 * and --no-save together set both properties.
 */
namespace WellGarden.Desktop;

/// <summary>Command-line options of the program.</summary>
public sealed class Options
{
    /// <summary>
    /// Null here, as in the other nullable properties, means the option was not given.
    /// </summary>
    public string? SavePath { get; private set; }
    public string? ContentPath { get; private set; }
    public bool Fullscreen { get; private set; }
    public (int W, int H)? WindowSize { get; private set; }
    public bool Mute { get; private set; }
    public string? SmokeShot { get; private set; }
    public double SmokeSeconds { get; private set; } = 3;
    public string? SmokeTaps { get; private set; }
    public string? DebugView { get; private set; }
    /// <summary>
    /// Kept as typed; Parse does not split the list or check its numbers.
    /// </summary>
    public string? DebugItems { get; private set; }
    public bool NoSave { get; private set; }
    public bool Lenient { get; private set; }
    public string? FrameLog { get; private set; }
    public bool FixedStep { get; private set; }
    public bool Check { get; private set; }
    public string? DebugNotice { get; private set; }

    /// <summary>
    /// Printed by --help and added to the unknown-option error. Nothing ties it to the cases in
    /// Parse, so a new option must be added in both places. The indentation of the closing quotes
    /// is stripped from each line, so no line of text may be indented less.
    /// </summary>
    public const string Usage = """
        usage: WellGarden [options]
          --save PATH          keep the save file at PATH (default: the user's data folder)
          --no-save            play without reading or writing any save file
          --content PATH       the content folder (default: found next to the program)
          --fullscreen         start in fullscreen (F11 or Alt+Enter toggles)
          --window-size WxH    start with a window of this many pixels (instead of the remembered size)
          --mute               start muted (M toggles)
          --smoke OUT.png      run a few seconds, save a screenshot of the window and exit
          --smoke-seconds N    how long the smoke run lasts (default 3)
          --smoke-taps "x,y@t ..."  canvas taps during the smoke run (x,y in canvas units, t in seconds);
                               @FILE reads them from a file, one or more a line
          --view NAME          developer: open the game screen straight on view NAME
          --items 1,2,3        developer: start the game screen holding these items
          --lenient            developer: load even where content is still unbound (warns instead)
          --frame-log FILE     developer: write each frame's duration and what it drew to FILE on exit
          --fixed-step         developer: every frame advances the game by exactly 1/60 s (replays match the headless walkthrough)
          --check              load and check all the content and draw every art file once, without a window
          --notice "KEY|name=value|..."  developer: show the notice KEY of the strings file, its values filled in, until tapped away
        """;

    /// <summary>
    /// An empty array gives the defaults. When an option is repeated, the later value replaces the
    /// earlier one.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Advancing i here makes the loop's own step land on the next option. The value is
            // taken whatever it looks like, even if it starts with dashes. On failure i has not
            // moved, so the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--save": o.SavePath = Next(); break;
                case "--no-save": o.NoSave = true; break;
                case "--content": o.ContentPath = Next(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--window-size":
                    // 1280x720 splits into two parts and gives (1280, 720). 1280 alone gives one
                    // part and 99x720 is below the minimum, so both are refused. The separator is
                    // a small x.
                    var wh = Next().Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], out int ww) || !int.TryParse(wh[1], out int hh) || ww < 100 || hh < 100)
                        throw new ArgumentException("--window-size needs WIDTHxHEIGHT, each at least 100");
                    o.WindowSize = (ww, hh);
                    break;
                case "--mute": o.Mute = true; break;
                case "--smoke": o.SmokeShot = Next(); break;
                // The invariant culture makes 2.5 mean two and a half also on systems that write
                // decimals with a comma.
                case "--smoke-seconds": o.SmokeSeconds = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--smoke-taps":
                    o.SmokeTaps = Next();
                    if (o.SmokeTaps.StartsWith('@'))
                    {
                        try { o.SmokeTaps = File.ReadAllText(o.SmokeTaps[1..]); }
                        catch (IOException e) { throw new ArgumentException($"--smoke-taps: {e.Message}"); }
                    }
                    break;
                case "--view": o.DebugView = Next(); break;
                case "--items": o.DebugItems = Next(); break;
                case "--lenient": o.Lenient = true; break;
                case "--frame-log": o.FrameLog = Next(); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--check": o.Check = true; break;
                case "--notice": o.DebugNotice = Next(); break;
                // Ends the process at once with a success code, so later arguments are not looked
                // at; a mistake before it is reported first.
                case "-h" or "--help": Console.WriteLine(Usage); Environment.Exit(0); break;
                default: throw new ArgumentException($"unknown option {args[i]}\n{Usage}");
            }
        }
        return o;
    }
}
