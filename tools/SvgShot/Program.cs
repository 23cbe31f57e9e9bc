using WellGarden.Art;

// svgshot IN.svg OUT.png [WIDTH HEIGHT]: renders one art file the way the game does.
// svgshot IN.svg OUT.ico --ico 16,24,32,48,256: the same art as a Windows icon of those sizes.
if (args.Length < 2) { Console.Error.WriteLine("usage: svgshot IN.svg OUT.png [WIDTH HEIGHT] | svgshot IN.svg OUT.ico --ico SIZE,SIZE,..."); return 2; }
var root = Environment.GetEnvironmentVariable("WELLGARDEN_ROOT") ?? FindRoot();
var r = new SvgRasterizer(Path.Combine(root, "content", "fonts"));
try
{
    using var svg = r.Load(args[0]);
    if (args.Length > 3 && args[2] == "--ico")
    {
        var sizes = args[3].Split(',').Select(int.Parse).ToList();
        File.WriteAllBytes(args[1], IconFile.Of(svg.Picture!, sizes));
        Console.WriteLine($"{args[1]} {string.Join(", ", sizes)} px");
        return 0;
    }
    var box = svg.Picture!.CullRect;
    int w = args.Length > 3 ? int.Parse(args[2]) : (int)box.Width;
    int h = args.Length > 3 ? int.Parse(args[3]) : (int)box.Height;
    using var bmp = SvgRasterizer.Render(svg, w, h);
    SvgRasterizer.SavePng(bmp, args[1]);
    Console.WriteLine($"{args[1]} {w}x{h}");
    return 0;
}
catch (ArtException e) { Console.Error.WriteLine(e.Message); return 1; }

static string FindRoot()
{
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d != null && !Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}
