namespace WellGarden.Engine.Scenes;

/// <summary>A touchable object whose tap runs its wired operations in order. With no operations it only eats the tap.</summary>
public class Button(string name) : SceneObject(name)
{
    private readonly List<WiredOperation> _operations = new();

    public IReadOnlyList<WiredOperation> Operations => _operations;

    public void Wire(WiredOperation op) => _operations.Add(op);

    /// <summary>Whether a touch at this world point reaches the button; overridden by touch-refusing buttons.</summary>
    public virtual bool AcceptsTouch(Vec2 worldPoint) => ContainsWorldPoint(worldPoint);

    public void Press()
    {
        foreach (var op in _operations) op.Invoke();
    }
}

/// <summary>A button that never receives a touch, so touches fall through to what lies beneath it.</summary>
public sealed class IgnoreTouch(string name) : Button(name)
{
    public override bool AcceptsTouch(Vec2 worldPoint) => false;
}

/// <summary>"Controller.Operation" bound to a live controller.</summary>
public sealed class WiredOperation(string text, Action action)
{
    public string Text { get; } = text;
    public void Invoke() => action();
    public override string ToString() => Text;
}
