/*
 * Turns a markdown table of view changes into ChangeRow records, which StateRender.Changes checks
 * against the running game. Parse walks the lines with one flag, set by the header row and cleared
 * by a line that does not start with a pipe, so other tables are passed over. A malformed row
 * throws with its line number, counted from 1, instead of being dropped.
 */
using System.Text.RegularExpressions;

namespace WellGarden.Tools;

/// <summary>One row of content/CHANGES.md: a change the player makes and one view that shows it.</summary>
public sealed record ChangeRow(int Line, string Change, IReadOnlyList<string> Conditions, string View, string Object, string How, bool Drawn)
{
    public override string ToString() => $"CHANGES.md:{Line}: {View} {Object}";
}

/// <summary>Reads the table of content/CHANGES.md: | Change | Shown while | View | Object | How it shows | Drawn |.</summary>
public static partial class ChangeTable
{
    public const string FileName = "CHANGES.md";

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Code();

    public static IReadOnlyList<ChangeRow> Load(string contentRoot) => Parse(File.ReadAllLines(Path.Combine(contentRoot, FileName)));

    public static IReadOnlyList<ChangeRow> Parse(IReadOnlyList<string> lines)
    {
        var rows = new List<ChangeRow>();
        bool inTable = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (!line.StartsWith('|')) { inTable = false; continue; }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length == 6 && cells[0] == "Change" && cells[1] == "Shown while") { inTable = true; continue; }
            // The dashes under the header go here, since a cell such as :---: trims to nothing; a
            // row of empty cells is skipped the same way.
            if (!inTable || cells.All(c => c.Trim('-', ':').Length == 0)) continue;
            if (cells.Length != 6) throw new FormatException($"{FileName}:{i + 1}: a row needs 6 cells, has {cells.Length}");
            // Only text between backticks counts, so a cell of plain words yields no conditions.
            var conditions = Code().Matches(cells[1]).Select(m => m.Groups[1].Value).ToList();
            var view = cells[2].Trim('"', ' ');
            var obj = Code().Match(cells[3]) is { Success: true } m ? m.Groups[1].Value : "";
            bool drawn = cells[5].StartsWith("yes", StringComparison.OrdinalIgnoreCase);
            // A row that is not drawn may lack both; without a condition StateRender.Changes
            // leaves it out.
            if (drawn && (conditions.Count == 0 || obj.Length == 0))
                throw new FormatException($"{FileName}:{i + 1}: a drawn row names its object and its condition in `code`");
            rows.Add(new ChangeRow(i + 1, cells[0], conditions, view, obj, cells[4], drawn));
        }
        return rows;
    }
}
