namespace WellGarden.Engine.Content;

/// <summary>The content does not load; every problem found is listed, each as "file: element: problem".</summary>
public sealed class ContentException(IReadOnlyList<string> problems)
    : Exception("the game's content does not load:\n  " + string.Join("\n  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
