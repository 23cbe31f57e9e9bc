using WellGarden.Engine.Scenes;
using WellGarden.Engine.Text;

namespace WellGarden.Engine.Hosting;

/// <summary>
/// The notice strip: one short message from the strings file, with values filled in, shown over whatever
/// screen is up (it outlives scene loads) until the player taps it away or its time runs out. The strip
/// takes taps only on itself. A notice given before the strip exists is shown as soon as it does.
/// </summary>
public sealed class Notices
{
    /// <summary>How long a notice stays when no time is given.</summary>
    public const float DefaultSeconds = 8;

    private SceneObject? _strip;
    private SceneText? _text;
    private (string Key, (string, string)[] Values, float Seconds)? _pending;
    private float _left;
    private int _thread;
    private readonly object _gate = new();
    private volatile bool _waiting;

    /// <summary>The key on show, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>The words on show, as laid out, or null.</summary>
    public TextBlock? Lines => Current != null ? _text?.Block : null;

    /// <summary>
    /// Shows the notice <paramref name="key"/> (a "notice." key of the strings file) with its placeholders'
    /// values, for <paramref name="seconds"/> (0: until tapped away). It replaces a notice on show.
    /// </summary>
    public void Show(string key, float seconds = DefaultSeconds, params (string Name, string Value)[] values)
    {
        // From another thread (a save written in the background) it waits for the next frame.
        if (_strip == null || _text == null || Environment.CurrentManagedThreadId != _thread)
        {
            lock (_gate) { _pending = (key, values, seconds); _waiting = _strip != null; }
            return;
        }
        _text.Show(key, values);
        Current = key;
        _left = seconds;
        _strip.SetActive(true);
    }

    public void Dismiss()
    {
        Current = null;
        lock (_gate) { _pending = null; _waiting = false; }
        _strip?.SetActive(false);
    }

    private void ShowPending()
    {
        (string Key, (string, string)[] Values, float Seconds)? p;
        lock (_gate) { p = _pending; _pending = null; _waiting = false; }
        if (p is { } n) Show(n.Key, n.Seconds, n.Values);
    }

    /// <summary>
    /// The strip's objects: <paramref name="strip"/> holds a button (any tap on it dismisses) and the object
    /// whose text shows the notice.
    /// </summary>
    public void Attach(SceneObject strip, Button dismiss, SceneObject text)
    {
        if (text.Text == null) throw new InvalidOperationException($"{text.Name} has no text to show notices in");
        _strip = strip;
        _text = text.Text;
        _thread = Environment.CurrentManagedThreadId;
        dismiss.Wire(new WiredOperation("Notices.Dismiss", Dismiss));
        strip.SetActive(false);
        ShowPending();
    }

    /// <summary>Counts the notice's time down; called by the host every frame.</summary>
    public void Update(float dt)
    {
        if (_waiting) ShowPending();
        if (Current == null || _left <= 0) return;
        _left -= dt;
        if (_left <= 0) Dismiss();
    }
}
