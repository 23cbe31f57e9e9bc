namespace WellGarden.Engine.Scenes;

/// <summary>A colour with alpha; alpha is kept unclamped (the fades run past 0..1), the renderer clamps it.</summary>
public record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);

    public static Rgba Parse(string hex, float alpha = 1)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"'{hex}' is not a #RRGGBB colour");
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Rgba(C(0), C(2), C(4), h.Length == 8 ? C(6) : alpha);
    }
}
