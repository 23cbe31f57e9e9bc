using System.Numerics;
using Raylib_cs;
using WellGarden.Engine.Scenes;

namespace WellGarden.Desktop;

/// <summary>Draws the scene tree: images and fills in tree order, clipped by clipping objects, alpha clamped here.</summary>
public sealed class Renderer(TextureCache textures)
{
    private readonly Stack<Rectangle> _clips = new();
    private Canvas _canvas;
    // Set while collecting: what a draw would paint goes here instead of to the screen.
    private List<TextureCache.Want>? _wants;
    private List<Button>? _buttons;
    private bool _hidden;
    private bool _everywhere;
    private SceneObject? _except;
    // Painting counted in walk order. The frame's collect finds the last opaque fill over the whole canvas (the
    // opening fade's black wall at its start); the draw that follows skips what that fill paints over.
    private int _painted, _coverAt, _skipBelow;
    private bool _findCover, _covered;
    private int _wantsBefore;

    /// <summary>
    /// How many of the wants the last <see cref="CollectFrame"/> added (the first ones) are art its draw will not
    /// paint, hidden under the covering fill.
    /// </summary>
    public int CoveredWants { get; private set; }
    private IReadOnlyList<SceneObject>? _coverRoots;
    private Canvas _coverCanvas;

    public int DrawnThisFrame { get; private set; }

    /// <summary>Draws the roots in order; <paramref name="before"/> (if any) draws just before root <paramref name="beforeRoot"/>.</summary>
    public void Draw(IReadOnlyList<SceneObject> roots, Canvas canvas, int beforeRoot = -1, Action? before = null)
    {
        _canvas = canvas;
        DrawnThisFrame = 0;
        // Only right for the tree and canvas the frame's collect walked.
        _covered = ReferenceEquals(roots, _coverRoots) && Same(canvas, _coverCanvas) && _coverAt >= 0;
        _skipBelow = _covered ? _coverAt : 0;
        _coverRoots = null;
        try { Walk(roots, canvas, beforeRoot, before); }
        finally { _skipBelow = 0; _covered = false; }
    }

    private static bool Same(Canvas a, Canvas b) => a.SameAs(b) && a.OffsetX == b.OffsetX && a.OffsetY == b.OffsetY;

    /// <summary>
    /// Walks the tree exactly as <see cref="Draw"/> does, without drawing: the art each painted object
    /// would need at its size, and the buttons inside the visible clips (what a tap could reach).
    /// With <paramref name="hidden"/>, hidden and transparent objects count too (what may appear here next).
    /// </summary>
    public void Collect(IReadOnlyList<SceneObject> roots, Canvas canvas, List<TextureCache.Want> wants, List<Button>? buttons, bool hidden = false)
    {
        var saved = _canvas;
        _canvas = canvas;
        _wants = wants;
        _buttons = buttons;
        _hidden = hidden;
        try { Walk(roots, canvas); }
        finally { _wants = null; _buttons = null; _hidden = false; _canvas = saved; }
    }

    /// <summary>
    /// <see cref="Collect"/> for the frame about to be drawn, the tree as it will be drawn: it also finds the last
    /// opaque fill over the whole canvas, and the <see cref="Draw"/> of the same roots skips what that fill covers.
    /// </summary>
    public void CollectFrame(IReadOnlyList<SceneObject> roots, Canvas canvas, List<TextureCache.Want> wants, List<Button>? buttons)
    {
        _findCover = true;
        _coverAt = -1;
        _wantsBefore = wants.Count;
        CoveredWants = 0;
        try { Collect(roots, canvas, wants, buttons); }
        finally { _findCover = false; }
        _coverRoots = roots;
        _coverCanvas = canvas;
    }

    /// <summary>
    /// The art of every object, shown or hidden, wherever it is now, except under <paramref name="except"/>:
    /// the screen's own furniture (panels, cards, buttons that slide in), each at the size it is drawn.
    /// </summary>
    public void CollectAll(IReadOnlyList<SceneObject> roots, Canvas canvas, List<TextureCache.Want> wants, SceneObject? except, List<Button>? buttons = null)
    {
        _everywhere = true;
        _except = except;
        try { Collect(roots, canvas, wants, buttons, hidden: true); }
        finally { _everywhere = false; _except = null; }
    }

    private void Walk(IReadOnlyList<SceneObject> roots, Canvas canvas, int beforeRoot = -1, Action? before = null)
    {
        _clips.Clear();
        _clips.Push(canvas.Area);
        _painted = 0;
        if (_wants == null) Scissor(canvas.Area, begin: true);
        for (int i = 0; i < roots.Count; i++)
        {
            if (i == beforeRoot) before?.Invoke();
            Visit(roots[i]);
        }
        if (beforeRoot >= roots.Count) before?.Invoke();
        if (_wants == null) Raylib.EndScissorMode();
    }

    /// <summary>Draws one art file at a canvas rectangle (the host's own overlays).</summary>
    public void DrawArt(string art, float cx, float cy, float w, float h, float alpha = 1)
    {
        var rect = _canvas.ToScreen((cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2));
        DrawTexture(art, rect, alpha);
    }

    /// <summary>What <see cref="DrawArt"/> would need for the same rectangle.</summary>
    public static TextureCache.Want ArtAt(Canvas canvas, string art, float cx, float cy, float w, float h)
    {
        var rect = canvas.ToScreen((cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2));
        return new TextureCache.Want(art, rect.Width, rect.Height);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf && !_hidden || ReferenceEquals(o, _except)) return;
        var clip = _clips.Peek();
        bool hasSize = o.Size.X > 0 && o.Size.Y > 0;
        Rectangle rect = default;
        if (hasSize)
        {
            rect = _canvas.ToScreen(o.WorldRect);
            if (!_everywhere && !Overlaps(rect, clip))
            {
                // A clipping object out of sight hides its whole subtree; others may have children elsewhere.
                if (o.Clip) return;
            }
            else if (_wants != null)
            {
                if (_findCover && Covers(o, Intersect(clip, rect)))
                {
                    _coverAt = _painted;
                    CoveredWants = _wants.Count - _wantsBefore;
                }
                _painted++;
                if (o is Button b) _buttons?.Add(b);
                if (!o.Fill && o.Image != null && (o.Color.A > 0 || _hidden)) _wants.Add(new TextureCache.Want(o.Image.ArtPath, rect.Width, rect.Height));
                else if (o.Text?.ArtKey is { } text && (o.Color.A > 0 || _hidden)) _wants.Add(new TextureCache.Want(text, rect.Width, rect.Height));
            }
            else
            {
                int at = _painted++;
                if (at > _skipBelow || at == _skipBelow && !_covered) Paint(o, rect);
                // The covering fill is a clear: the software renderer clears a window far faster than it blends a quad over it.
                else if (at == _skipBelow) ClearWith(o);
            }
        }
        if (o.Clip && hasSize)
        {
            var c = Intersect(clip, rect);
            _clips.Push(c);
            if (_wants == null) Scissor(c);
            VisitChildren(o);
            _clips.Pop();
            if (_wants == null) Scissor(_clips.Peek());
        }
        else VisitChildren(o);
    }

    // An index loop: a foreach over the read-only list would box an enumerator for every object, twice a frame.
    private void VisitChildren(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private void ClearWith(SceneObject o)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new Color((byte)(o.Color.R * 255), (byte)(o.Color.G * 255), (byte)(o.Color.B * 255), (byte)255));
        DrawnThisFrame++;
    }

    private void Paint(SceneObject o, Rectangle rect)
    {
        float a = Math.Clamp(o.Color.A, 0f, 1f);
        if (a <= 0) return;
        if (o.Fill)
        {
            Raylib.DrawRectangleRec(rect, new Color((byte)(o.Color.R * 255), (byte)(o.Color.G * 255), (byte)(o.Color.B * 255), (byte)(a * 255)));
            DrawnThisFrame++;
        }
        else if (o.Image != null)
            DrawTexture(o.Image.ArtPath, rect, a);
        // A text is drawn like art: its lines are a picture of its box, made at the window's scale.
        else if (o.Text?.ArtKey is { } text)
            DrawTexture(text, rect, a);
    }

    private void DrawTexture(string art, Rectangle rect, float alpha)
    {
        rect = Fit(rect, textures.Aspect(art));
        int w = Math.Max(1, (int)MathF.Ceiling(rect.Width)), h = Math.Max(1, (int)MathF.Ceiling(rect.Height));
        var tex = textures.Get(art, w, h);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255)));
        DrawnThisFrame++;
    }

    /// <summary>Art keeps its shape: it is drawn as large as fits, centred in its object's rectangle.</summary>
    public static Rectangle Fit(Rectangle r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0) return r;
        float ra = r.Width / r.Height;
        if (Math.Abs(ra - aspect) < 0.01f * aspect) return r;
        if (ra > aspect) { float w = r.Height * aspect; return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    // An opaque fill whose visible part holds the centre of every pixel of the window: what was painted before it
    // cannot show, and it paints exactly what clearing the window to its colour paints.
    private bool Covers(SceneObject o, Rectangle r)
    {
        if (!o.Fill || o.Color.A < 1) return false;
        float w = MathF.Round(2 * _canvas.OffsetX + _canvas.Width * _canvas.Scale), h = MathF.Round(2 * _canvas.OffsetY + _canvas.Height * _canvas.Scale);
        return r.X <= 0.25f && r.Y <= 0.25f && r.X + r.Width >= w - 0.25f && r.Y + r.Height >= h - 0.25f;
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    private static void Scissor(Rectangle c, bool begin = false)
    {
        if (!begin) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }
}
