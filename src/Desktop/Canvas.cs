using System.Numerics;
using Raylib_cs;
using WellGarden.Engine.Scenes;

namespace WellGarden.Desktop;

/// <summary>The screen's canvas (its layout's size, origin at the centre, y up) fitted into the window's pixels, centred.</summary>
public readonly struct Canvas
{
    public readonly float Width, Height, Scale, OffsetX, OffsetY;

    public Canvas(int windowW, int windowH, Vec2 size)
    {
        Width = size.X;
        Height = size.Y;
        Scale = MathF.Min(windowW / Width, windowH / Height);
        OffsetX = (windowW - Width * Scale) / 2;
        OffsetY = (windowH - Height * Scale) / 2;
    }

    /// <summary>The same drawing at the same size: what was made for one is right for the other.</summary>
    public bool SameAs(Canvas other) => Scale == other.Scale && Width == other.Width && Height == other.Height;

    public Vector2 ToScreen(float x, float y) => new(OffsetX + (x + Width / 2) * Scale, OffsetY + (Height / 2 - y) * Scale);

    public Vec2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale - Width / 2, Height / 2 - (screen.Y - OffsetY) / Scale);

    /// <summary>Screen rectangle of a world rectangle (left, bottom, right, top).</summary>
    public Rectangle ToScreen((float L, float B, float R, float T) r)
    {
        var tl = ToScreen(r.L, r.T);
        return new Rectangle(tl.X, tl.Y, (r.R - r.L) * Scale, (r.T - r.B) * Scale);
    }

    /// <summary>The whole canvas on screen.</summary>
    public Rectangle Area => new(OffsetX, OffsetY, Width * Scale, Height * Scale);
}
