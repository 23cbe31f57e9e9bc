namespace WellGarden.Engine.Content;

/// <summary>Where each view's 700x600 cell sits on the view canvas, and the cell size.</summary>
public sealed class ViewGrid(IReadOnlyList<(string View, float CenterX, float CenterY)> cells)
{
    public const float CellWidth = 700, CellHeight = 600;
    public IReadOnlyList<(string View, float CenterX, float CenterY)> Cells { get; } = cells;
}
