using System.Reflection;
using SkiaSharp;
using WellGarden.Engine.Hosting;
using WellGarden.Game.Views;

namespace WellGarden.Tools;

/// <summary>Draws any view of the running game as it stands now, then puts the view the player is in back.</summary>
public static class ViewShots
{
    private static readonly FieldInfo WallNo = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo Display = typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>The view window (a 700x600 cell, without what the game screen lays over it) at <paramref name="scale"/> pixels a cell unit.</summary>
    public static SKBitmap Render(GameHost host, SceneRenderer renderer, string view, float scale = 1)
    {
        var mm = host.FindObject("MoveManager")?.GetComponent<MoveManager>() ?? throw new InvalidOperationException("not on the game screen");
        var was = (string)WallNo.GetValue(mm)!;
        WallNo.SetValue(mm, view);
        Display.Invoke(mm, null);
        // The view window alone: no zoom panel or overlay over it.
        var window = host.FindObject("ViewWindow") ?? throw new InvalidOperationException("no view window");
        try { return renderer.Render([window], 0, 148.5714f, 400, 342.857f, 1.75f * scale); }
        finally
        {
            WallNo.SetValue(mm, was);
            Display.Invoke(mm, null);
        }
    }
}
