using System.Reflection;
using System.Runtime.CompilerServices;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Feedback;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>
/// Decides what the texture cache makes ahead, so that a tap never waits for art. In order: every view
/// the buttons in reach can lead to (the bar's first); what a lock shows as it opens; the cards the zoom
/// may open on next; the way back to the wall and the other walls;
/// the faces next to those of the sprites on screen (a dial turns, a page flips); what is hidden on
/// screen now (what a tap may reveal); the screens shown just before (Back returns to them); the
/// screen's small furniture outside the views (buttons, slots, the zoom card); the sprites' other faces;
/// what is hidden in the first views; the views the first views' buttons lead to; the large furniture
/// (the frame, the ending); the title (the ending leads back to it); the house overlays. On the title it
/// plans the game screen as it opens (with the house card a new game opens with) and where its buttons
/// lead. It plans anew whenever the buttons in reach change (another view, a lid opened, another scene),
/// a face on screen turns, another slot is selected, or the window is resized; the cache cuts the plan to
/// what fits its budget, and what comes first in it may take the room of what comes later.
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
    // A face's neighbours on either side come first (a face list is ordered nearest first).
    private const int NextFaces = 2;

    private readonly List<TextureCache.Want> _plan = new(), _furniture = new();
    private readonly List<Button> _reach = new(), _bar = new();
    private Scene? _holderOf;
    private SceneObject? _holder;
    private readonly List<string> _first = new(), _second = new(), _back = new();
    private readonly List<int> _cards = new();
    // The buttons outside the views, shown or not, as the last plan found them.
    private readonly List<Button> _furnitureButtons = new();
    private readonly List<string> _leads = new();
    private readonly Queue<TextureCache.Want[]> _recent = new();
    private object? _scene;
    private int _signature;
    private Canvas _canvas;

    /// <summary>Called every frame with what the frame draws and the buttons in reach.</summary>
    public void Update(Scene? scene, IReadOnlyList<SceneObject> roots, Canvas canvas, List<TextureCache.Want> screen, List<Button> buttons)
    {
        int signature = buttons.Count;
        foreach (var b in buttons) signature = signature * 31 + RuntimeHelpers.GetHashCode(b);
        // Another slot selected: the zoom would show another card.
        if (Items(scene) is { } items) signature = signature * 31 + items.ZoomItem;
        // A face turned (a page, a digit) moves what is next to it; a fade's veils are flat and planned whole.
        foreach (var w in screen)
            if (faces.ContainsKey(w.Art) && !textures.Flat(w.Art)) signature = signature * 31 + w.Art.GetHashCode(StringComparison.Ordinal);
        if (ReferenceEquals(scene, _scene) && signature == _signature && canvas.SameAs(_canvas)) return;
        if (!ReferenceEquals(scene, _scene) || !canvas.SameAs(_canvas))
        {
            _recent.Clear();
            _furnitureButtons.Clear();
        }
        _scene = scene;
        _signature = signature;
        _canvas = canvas;

        _plan.Clear();
        bool titleBranch = scene != null && !HoldsViews(scene) && GameScene != null;
        if (titleBranch && GameScene is { } game)
        {
            // The title: its own dialogs, the game screen as it opens, and where its first taps lead.
            renderer.Collect(roots, canvas, _plan, null, hidden: true);
            // All of it is what the ending's last button brings back (the first frame left out what its fade hid).
            SetTitleScreen(canvas, _plan.ToArray());
            _reach.Clear();
            renderer.Collect(game.Roots, canvas, _plan, _reach);
            // A new game opens with the house card over it.
            PlanViews(game, game.Roots, canvas, _reach, screen, Overlays(canvas).ToArray());
        }
        else if (scene != null)
        {
            // The ending's last button leads to the title: it comes first.
            bool toTitle = canvas.SameAs(_titleCanvas) && links.ToTitle(buttons);
            PlanViews(scene, roots, canvas, buttons, screen, toTitle ? _titleScreen : []);
            if (canvas.SameAs(_titleCanvas) && !toTitle) _plan.AddRange(_titleScreen);
        }
        // The title planned them first, with the new game's screen.
        if (!titleBranch) _plan.AddRange(Overlays(canvas));
        textures.Prefetch(_plan);

        _recent.Enqueue(screen.ToArray());
        while (_recent.Count > RecentScreens) _recent.Dequeue();
    }

    private static bool HoldsViews(Scene scene) => MoveManager.Views.Keys.Any(v => scene.Find(CellPrefix + v) != null);

    private void PlanViews(Scene scene, IReadOnlyList<SceneObject> roots, Canvas canvas, List<Button> buttons, List<TextureCache.Want> screen, TextureCache.Want[] next)
    {
        _first.Clear();
        _second.Clear();
        // A game screen not yet started opens on its first view.
        var here = scene.Find(nameof(MoveManager))?.GetComponent<MoveManager>()?.CurrentView is { Length: > 0 } v ? v : MoveManager.FirstView;
        // What the screen's buttons leave for (the title, from the ending) before any view.
        _plan.AddRange(next);
        // The bar's buttons first (the walls, Back's view): where a player goes most, and from anywhere.
        var holder = ViewHolder(scene);
        _bar.Clear();
        foreach (var b in buttons)
            if (!Under(b, holder)) _bar.Add(b);
        links.Targets(_bar, here, _first);
        links.Targets(buttons, here, _first);
        foreach (var view in _first)
        {
            _reach.Clear();
            CollectAt(scene, roots, view, canvas, _reach);
            links.Targets(_reach, view, _second);
        }
        // What a lock shows as it opens, over the view it opens to.
        if (scene.Find(nameof(Feedback))?.GetComponent<Feedback>() is { } feedback)
        {
            int from = _plan.Count;
            renderer.CollectAll(feedback.Flourish, canvas, _plan, null);
            for (int i = from, n = _plan.Count; i < n; i++)
                if (faces.TryGetValue(_plan[i].Art, out var family))
                    foreach (var face in family) _plan.Add(_plan[i] with { Art = face });
        }
        // The bar's buttons out of reach here that the next views bring in (Back, as a wall's close-up opens), with
        // their labels.
        foreach (var b in _furnitureButtons)
        {
            if (buttons.Contains(b)) continue;
            _leads.Clear();
            foreach (var view in _first)
            {
                links.Targets([b], view, _leads);
                if (_leads.Count > 0) break;
            }
            if (_leads.Count > 0) renderer.CollectAll([b], canvas, _plan, null);
        }
        // The house banner (small; a turn of the room brings it in), the full-screen card after everything else.
        float small = textures.LargeBytes / 4f;
        foreach (var w in Overlays(canvas))
            if (w.Width * w.Height < small) _plan.Add(w);
        // The cards the zoom may open on next, with the items' names.
        if (Items(scene) is { } items)
        {
            items.NextCards(_cards);
            foreach (int item in _cards)
            {
                if (items.about_Item[item] is { } card) _plan.Add(At(canvas, items.About_Item, card.ArtPath));
                if (items.About_Item_Name.Text is { } name) _plan.Add(At(canvas, items.About_Item_Name, name.ArtKeyOf(ItemManager.NameKey(item))));
            }
        }
        // The way back to the wall and the other walls: the views a player returns to most, kept while the
        // close-ups are explored.
        _back.Clear();
        MoveManager.WayBack(here, _back);
        foreach (var view in _back)
            if (!_first.Contains(view)) CollectAt(scene, roots, view, canvas, null);
        // The faces next to those on screen (the next digit, the next page) and the flat ones (a fade's veils, a
        // pixel each); the others after the small furniture.
        foreach (var w in screen)
            if (faces.TryGetValue(w.Art, out var family))
                for (int i = 0; i < family.Length; i++)
                    if (i < NextFaces || textures.Flat(family[i])) _plan.Add(w with { Art = family[i] });
        renderer.Collect(roots, canvas, _plan, null, hidden: true);
        foreach (var r in _recent) _plan.AddRange(r);
        // The screen's small furniture (buttons, slots, cards) costs little and any tap may show it: before the
        // second views. What the cache counts as large (the ending, a frame) comes after them.
        CollectFurniture(scene, roots, canvas);
        float large = textures.LargeBytes / 4f;
        foreach (var w in _furniture)
            if (w.Width * w.Height < large) _plan.Add(w);
        foreach (var w in screen)
            if (faces.TryGetValue(w.Art, out var family))
                for (int i = NextFaces; i < family.Length; i++)
                    if (!textures.Flat(family[i])) _plan.Add(w with { Art = family[i] });
        // What a tap in the first views may reveal there (an item put in place, a drawer pulled out).
        foreach (var view in _first) CollectAt(scene, roots, view, canvas, null, hidden: true);
        foreach (var view in _second)
            if (!_first.Contains(view)) CollectAt(scene, roots, view, canvas, null);
        foreach (var w in _furniture)
            if (w.Width * w.Height >= large) _plan.Add(w);
    }

    // The scene's item controller, looked up once a scene (the plan's signature asks every frame).
    private ItemManager? Items(Scene? scene)
    {
        if (!ReferenceEquals(scene, _itemsOf))
        {
            _itemsOf = scene;
            _items = scene?.Find(nameof(ItemManager))?.GetComponent<ItemManager>();
        }
        return _items;
    }

    private Scene? _itemsOf;
    private ItemManager? _items;

    // An object's art at the size it is drawn, wherever it is now.
    private static TextureCache.Want At(Canvas canvas, SceneObject o, string art)
    {
        var r = canvas.ToScreen(o.WorldRect);
        return new TextureCache.Want(art, r.Width, r.Height);
    }

    // The object that holds every view's cell (the view controller moves it).
    private SceneObject? ViewHolder(Scene scene)
    {
        if (!ReferenceEquals(scene, _holderOf))
        {
            _holderOf = scene;
            _holder = MoveManager.Views.Keys.Select(v => scene.Find(CellPrefix + v)?.Parent).FirstOrDefault(h => h != null);
        }
        return _holder;
    }

    private static bool Under(SceneObject o, SceneObject? holder)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, holder)) return true;
        return false;
    }

    // Everything outside the views, shown or not: the frame, the item bar and its faces, the zoom card, the ending.
    private void CollectFurniture(Scene scene, IReadOnlyList<SceneObject> roots, Canvas canvas)
    {
        _furniture.Clear();
        _furnitureButtons.Clear();
        renderer.CollectAll(roots, canvas, _furniture, ViewHolder(scene), _furnitureButtons);
        for (int i = 0, n = _furniture.Count; i < n; i++)
            if (faces.TryGetValue(_furniture[i].Art, out var family))
                foreach (var face in family) _furniture.Add(_furniture[i] with { Art = face });
    }

    // What the screen would draw with the view's cell brought into the window, as the view controller does.
    private void CollectAt(Scene scene, IReadOnlyList<SceneObject> roots, string view, Canvas canvas, List<Button>? reach, bool hidden = false)
    {
        var cell = scene.Find(CellPrefix + view);
        var holder = cell?.Parent;
        if (cell == null || holder == null) return;
        var saved = holder.LocalPosition;
        holder.LocalPosition = new Vec2(-cell.LocalPosition.X, -cell.LocalPosition.Y);
        try { renderer.Collect(roots, canvas, _plan, reach, hidden); }
        finally { holder.LocalPosition = saved; }
    }

    /// <summary>
    /// For each art file that is a face of a sprite set some controller holds, all the other faces of its sets,
    /// nearest first (a set's faces follow each other as a dial turns or a page flips, either way round): what
    /// an object showing one face may show next.
    /// </summary>
    public static Dictionary<string, string[]> SpriteFaces(IEnumerable<Scene> scenes)
    {
        // For each face, every other face it shares a set with and the fewest steps between them in one.
        var near = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        void Add(SpriteSet? set)
        {
            if (set == null) return;
            var arts = new List<string>();
            for (int i = 0; i < set.Length; i++)
                if (set[i] is { } img) arts.Add(img.ArtPath);
            for (int i = 0; i < arts.Count; i++)
            {
                if (!near.TryGetValue(arts[i], out var steps)) near[arts[i]] = steps = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int j = 0; j < arts.Count; j++)
                {
                    if (arts[j] == arts[i]) continue;
                    int d = Math.Abs(i - j);
                    d = Math.Min(d, arts.Count - d);
                    steps[arts[j]] = steps.TryGetValue(arts[j], out var had) ? Math.Min(had, d) : d;
                }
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
        return near.ToDictionary(p => p.Key, p => p.Value.OrderBy(f => f.Value).Select(f => f.Key).ToArray(), StringComparer.Ordinal);
    }
}
