using WellGarden.Desktop;

namespace WellGarden.Tests.Desktop;

/// <summary>
/// A large picture goes up to the GPU in stripes over several frames: a row sent twice or never shows as
/// a torn or black band across a view, and a stripe over its size makes the frame that sends it long.
/// </summary>
public sealed class RowStripesTests
{
    // Width, height, the most bytes a stripe may hold, and the rows each stripe should cover.
    public static TheoryData<int, int, long, int[]> Cuts => new()
    {
        // A whole view at 1920x1080: 110 rows of 1185 pixels fit in 512 KB; the last stripe holds the rest.
        { 1185, 1016, 512 * 1024, [110, 110, 110, 110, 110, 110, 110, 110, 110, 26] },
        // Rows that divide evenly: no empty stripe at the end.
        { 256, 8, 2048, [2, 2, 2, 2] },
        // One row is larger than a stripe: a row at a time, never none.
        { 1000, 3, 100, [1, 1, 1] },
        // The whole picture fits in one stripe.
        { 10, 10, 1 << 20, [10] },
        { 1, 1, 4, [1] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Stripes_cover_every_row_once_top_to_bottom_within_their_size(int width, int height, long maxBytes, int[] expected)
    {
        var stripes = new RowStripes(width, height, maxBytes);
        var rows = new List<int>();
        int next = 0;
        while (stripes.TryNext(out int y, out int n))
        {
            Assert.Equal(next, y);
            Assert.True(n == 1 || (long)n * width * 4 <= maxBytes, $"a stripe of {n} rows holds over {maxBytes} bytes");
            rows.Add(n);
            next += n;
        }
        Assert.Equal(expected, rows);
        Assert.True(stripes.Done);
        Assert.False(stripes.TryNext(out _, out _));
    }
}
