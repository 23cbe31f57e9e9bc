using System.Reflection;
using System.Runtime.CompilerServices;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>
/// Decides what the texture cache makes ahead, so that a tap never waits for art. In order: every view
/// the buttons in reach can lead to; the other faces of the sprites on screen (a dial turns, a page
/// flips); the screens shown just before (Back returns to them); what is hidden on screen now (what a
/// tap may reveal); the views the first views' buttons lead to; the screen's furniture outside the
/// views; the title (the ending leads back to it); the house overlays. On the title it plans the game
/// screen as it opens and where its buttons lead. It plans anew whenever the buttons in reach change
/// (another view, a lid opened, another scene) or the window is resized; the cache cuts the plan to
/// what fits its budget.
/// </summary>
public sealed class Prefetcher(TextureCache textures, Renderer renderer, ViewLinks links, IReadOnlyDictionary<string, string[]> faces, Scene? gameScene)
{
    /// <summary>A game screen not yet started, showing what a new game opens on; planned for while the title shows.</summary>
    public Scene? GameScene { get; set; } = gameScene;

    private TextureCache.Want[] _titleScreen = [];
    private Canvas _titleCanvas;

    /// <summary>The house overlays' art at the current layout and size, planned last.</summary>
    public Func<Canvas, IEnumerable<TextureCache.Want>> Overlays { get; set; } = _ => [];

    /// <summary>What the title's first frame draws at this window size.</summary>
    public void SetTitleScreen(Canvas canvas, TextureCache.Want[] wants)
    {
        _titleScreen = wants;
        _titleCanvas = canvas;
    }

    // The scene loader names each view's cell "View_" and the view's name, under one holder that moves.
    private const string CellPrefix = "View_";
    private const int RecentScreens = 3;

    private readonly List<TextureCache.Want> _plan = new();
    private readonly List<Button> _reach = new();
    private readonly List<string> _first = new(), _second = new();
    private readonly Queue<TextureCache.Want[]> _recent = new();
    private object? _scene;
    private int _signature;
    private Canvas _canvas;

    /// <summary>Called every frame with what the frame draws and the buttons in reach.</summary>
    public void Update(Scene? scene, IReadOnlyList<SceneObject> roots, Canvas canvas, List<TextureCache.Want> screen, List<Button> buttons)
    {
        int signature = buttons.Count;
        foreach (var b in buttons) signature = signature * 31 + RuntimeHelpers.GetHashCode(b);
        if (ReferenceEquals(scene, _scene) && signature == _signature && canvas.SameAs(_canvas)) return;
        if (!ReferenceEquals(scene, _scene) || !canvas.SameAs(_canvas)) _recent.Clear();
        _scene = scene;
        _signature = signature;
        _canvas = canvas;

        _plan.Clear();
        if (scene != null && !HoldsViews(scene) && GameScene is { } game)
        {
            // The title: its own dialogs, the game screen as it opens, and where its first taps lead.
            renderer.Collect(roots, canvas, _plan, null, hidden: true);
            _reach.Clear();
            renderer.Collect(game.Roots, canvas, _plan, _reach);
            PlanViews(game, game.Roots, canvas, _reach, screen);
            PlanFurniture(game, game.Roots, canvas);
        }
        else if (scene != null)
        {
            PlanViews(scene, roots, canvas, buttons, screen);
            PlanFurniture(scene, roots, canvas);
            if (canvas.SameAs(_titleCanvas)) _plan.AddRange(_titleScreen);
        }
        _plan.AddRange(Overlays(canvas));
        textures.Prefetch(_plan);

        _recent.Enqueue(screen.ToArray());
        while (_recent.Count > RecentScreens) _recent.Dequeue();
    }

    private static bool HoldsViews(Scene scene) => MoveManager.Views.Keys.Any(v => scene.Find(CellPrefix + v) != null);

    private void PlanViews(Scene scene, IReadOnlyList<SceneObject> roots, Canvas canvas, List<Button> buttons, List<TextureCache.Want> screen)
    {
        _first.Clear();
        _second.Clear();
        // A game screen not yet started opens on its first view.
        var here = scene.Find(nameof(MoveManager))?.GetComponent<MoveManager>()?.CurrentView is { Length: > 0 } v ? v : MoveManager.FirstView;
        links.Targets(buttons, here, _first);
        foreach (var view in _first)
        {
            _reach.Clear();
            CollectAt(scene, roots, view, canvas, _reach);
            links.Targets(_reach, view, _second);
        }
        foreach (var w in screen)
            if (faces.TryGetValue(w.Art, out var family))
                foreach (var face in family) _plan.Add(w with { Art = face });
        foreach (var r in _recent) _plan.AddRange(r);
        renderer.Collect(roots, canvas, _plan, null, hidden: true);
        foreach (var view in _second)
            if (!_first.Contains(view)) CollectAt(scene, roots, view, canvas, null);
    }

    // Everything outside the views, shown or not: the frame, the item bar and its faces, the zoom card, the ending.
    private void PlanFurniture(Scene scene, IReadOnlyList<SceneObject> roots, Canvas canvas)
    {
        var holder = MoveManager.Views.Keys.Select(v => scene.Find(CellPrefix + v)?.Parent).FirstOrDefault(h => h != null);
        int from = _plan.Count;
        renderer.CollectAll(roots, canvas, _plan, holder);
        for (int i = from, n = _plan.Count; i < n; i++)
            if (faces.TryGetValue(_plan[i].Art, out var family))
                foreach (var face in family) _plan.Add(_plan[i] with { Art = face });
    }

    // What the screen would draw with the view's cell brought into the window, as the view controller does.
    private void CollectAt(Scene scene, IReadOnlyList<SceneObject> roots, string view, Canvas canvas, List<Button>? reach)
    {
        var cell = scene.Find(CellPrefix + view);
        var holder = cell?.Parent;
        if (cell == null || holder == null) return;
        var saved = holder.LocalPosition;
        holder.LocalPosition = new Vec2(-cell.LocalPosition.X, -cell.LocalPosition.Y);
        try { renderer.Collect(roots, canvas, _plan, reach); }
        finally { holder.LocalPosition = saved; }
    }

    /// <summary>
    /// For each art file that is a face of a sprite set some controller holds, all the faces of its sets:
    /// what an object showing one face may show next.
    /// </summary>
    public static Dictionary<string, string[]> SpriteFaces(IEnumerable<Scene> scenes)
    {
        var families = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        void Add(SpriteSet? set)
        {
            if (set == null) return;
            var arts = new List<string>();
            for (int i = 0; i < set.Length; i++)
                if (set[i] is { } img) arts.Add(img.ArtPath);
            foreach (var a in arts)
            {
                if (!families.TryGetValue(a, out var f)) families[a] = f = new HashSet<string>(StringComparer.Ordinal);
                f.UnionWith(arts);
            }
        }
        foreach (var scene in scenes)
            foreach (var c in scene.AllComponents())
                foreach (var field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (field.FieldType == typeof(SpriteSet)) Add((SpriteSet?)field.GetValue(c));
                    else if (field.FieldType == typeof(SpriteSet[]) && field.GetValue(c) is SpriteSet[] sets)
                        foreach (var s in sets) Add(s);
                }
        return families.ToDictionary(p => p.Key, p => p.Value.Where(a => a != p.Key).ToArray(), StringComparer.Ordinal);
    }
}
