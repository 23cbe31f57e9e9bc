using System.Numerics;
using Raylib_cs;
using WellGarden.Engine.Scenes;

namespace WellGarden.Desktop;

/// <summary>The 400x760 canvas fitted into the window with letterbox bars.</summary>
public readonly struct Canvas
{
    public const float Width = 400, Height = 760;
    public readonly float Scale, OffsetX, OffsetY;

    public Canvas(int windowW, int windowH)
    {
        Scale = MathF.Min(windowW / Width, windowH / Height);
        OffsetX = (windowW - Width * Scale) / 2;
        OffsetY = (windowH - Height * Scale) / 2;
    }

    public Vector2 ToScreen(float x, float y) => new(OffsetX + (x + Width / 2) * Scale, OffsetY + (Height / 2 - y) * Scale);

    public Vec2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale - Width / 2, Height / 2 - (screen.Y - OffsetY) / Scale);

    /// <summary>Screen rectangle of a world rectangle (left, bottom, right, top).</summary>
    public Rectangle ToScreen((float L, float B, float R, float T) r)
    {
        var tl = ToScreen(r.L, r.T);
        return new Rectangle(tl.X, tl.Y, (r.R - r.L) * Scale, (r.T - r.B) * Scale);
    }
}
