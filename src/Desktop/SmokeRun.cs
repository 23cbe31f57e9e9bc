using System.Globalization;
using Raylib_cs;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;

namespace WellGarden.Desktop;

/// <summary>
/// The developer's smoke run (--smoke): taps at given times, then a screenshot of the window, checked not
/// to be blank. A tap is a point of the portrait canvas ("x,y@t"), or a named object's centre ("Name@t").
/// In another layout a point presses what it would press in portrait, so one list serves every window.
/// </summary>
public sealed class SmokeRun
{
    private readonly List<(string? Name, Vec2 At, double Time)> _taps = new();

    public SmokeRun(string? taps)
    {
        if (taps == null) return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var t in taps.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = t.Split('@');
            double time = parts.Length > 1 ? double.Parse(parts[1], inv) : 0;
            var xy = parts[0].Split(',');
            if (xy.Length == 2) _taps.Add((null, new Vec2(float.Parse(xy[0], inv), float.Parse(xy[1], inv)), time));
            else _taps.Add((parts[0], default, time));
        }
    }

    /// <summary>Makes the taps that are due; <paramref name="tap"/> routes one as the window would.</summary>
    public void Run(GameHost host, HouseAds ads, Action<Vec2> tap)
    {
        for (int i = 0; i < _taps.Count; i++)
        {
            var (name, at, time) = _taps[i];
            if (time > host.Time) continue;
            // A player closes the house card before going on; the headless walkthrough never sees it.
            if (ads.Covering) { Console.WriteLine($"smoke: closing the house card at {host.Time:0.00} s"); ads.Service.CloseCard(); }
            if (name != null)
            {
                if (host.FindObject(name) is { } o) tap(o.WorldPosition);
                else Console.Error.WriteLine($"smoke: no object named {name}");
            }
            else tap(InLayout(host.Current, at));
            _taps.RemoveAt(i--);
        }
    }

    // Where a portrait point's button lies in the layout in use: found in portrait, pressed where it is now.
    private static Vec2 InLayout(Scene? scene, Vec2 at)
    {
        if (scene == null || scene.LayoutName == SceneLayout.Portrait) return at;
        var now = scene.LayoutName;
        scene.UseLayout(SceneLayout.Portrait);
        var b = Pointer.Under(scene.Roots, at);
        var local = b == null ? default : (at - b.WorldPosition) * (1 / b.WorldScale);
        scene.UseLayout(now);
        return b == null ? new Vec2(float.NaN, float.NaN) : b.WorldPosition + local * b.WorldScale;
    }

    /// <summary>Saves the window's picture; exit code 4 when it is blank.</summary>
    public static unsafe int Finish(string shot)
    {
        var image = Raylib.LoadImageFromScreen();
        var colors = Raylib.LoadImageColors(image);
        int n = image.Width * image.Height;
        // A blank window is one colour; the title has many.
        var seen = new HashSet<int>();
        for (int i = 0; i < n && seen.Count < 64; i += 97) { var c = colors[i]; seen.Add(c.R << 16 | c.G << 8 | c.B); }
        Raylib.UnloadImageColors(colors);
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
        Console.WriteLine($"smoke: saved {shot} ({seen.Count} distinct colours sampled)");
        if (seen.Count < 8) { Console.Error.WriteLine("smoke: the screenshot is blank"); return 4; }
        return 0;
    }
}
