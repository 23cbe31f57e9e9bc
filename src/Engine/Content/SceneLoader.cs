/*
 * Turns a scene file into a tree of scene objects, using a fresh Builder for each scene. Nodes are
 * created depth first, while wiring, shownWhile conditions and component properties are only
 * queued until the tree stands. If one object is marked as holding the views, the view files are
 * loaded beneath it next; binding and layouts come last. The helpers share one problem list and
 * mostly carry on with null or a default after an error, so a single run reports as much as it
 * can. Only at the end does a non-empty list make the build throw.
 */
using System.Reflection;
using System.Text.Json;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Scenes;

namespace WellGarden.Engine.Content;

/// <summary>
/// Builds scenes from content/: the scene file (screen units), the view files (cell units),
/// sprite sets, and binds every controller field to its object, set or clip by name. All
/// problems are collected; a scene that has any does not load.
/// </summary>
public sealed partial class SceneLoader
{
    private readonly string _root;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// May be null for a scene that holds no views; LoadViews reports a problem if a scene needs it
    /// and it is missing.
    /// </summary>
    private readonly ViewGrid? _grid;
    private readonly Services.Settings _settings;
    private readonly IReadOnlySet<string> _clipNames;

    public SceneLoader(string contentRoot, ComponentRegistry registry, ViewGrid? grid, Services.Settings settings, IReadOnlySet<string> clipNames)
    {
        // Made absolute because CheckArt compares ArtRoot, which is derived from this, as a text
        // prefix of other full paths. A relative root would never match.
        _root = Path.GetFullPath(contentRoot);
        _registry = registry;
        _grid = grid;
        _settings = settings;
        _clipNames = clipNames;
    }

    /// <summary>When false, unbound controller fields are reported as warnings and the scene still loads (while content is being made).</summary>
    public bool Strict { get; set; } = true;

    public List<string> Warnings { get; } = new();

    /// <summary>Every art file the last built scene refers to, for checks and prefetching.</summary>
    public HashSet<string> ArtUsed { get; } = new(StringComparer.Ordinal);

    public string ArtRoot => Path.Combine(_root, "art");

    public Scene Build(string sceneName)
    {
        var b = new Builder(this, sceneName);
        return b.Build();
    }

    private sealed partial class Builder
    {
        private readonly SceneLoader _l;
        private readonly string _sceneName;
        private readonly string _sceneFile;
        private readonly List<string> _problems = new();
        private readonly Scene _scene;
        /// <summary>
        /// A null value records a set that could not be loaded, so its file is read and reported
        /// once however many images refer to it.
        /// </summary>
        private readonly Dictionary<string, SpriteSet?> _sets = new(StringComparer.Ordinal);
        private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
        private readonly List<(Button Button, List<string> Wiring, string Where)> _wiring = new();
        /// <summary>
        /// Props points into the scene's JsonDocument, so an entry can be read only until that
        /// document is disposed.
        /// </summary>
        private readonly List<(Component Component, JsonElement Props, string Where)> _components = new();
        private readonly List<(SceneObject Obj, List<string> Conditions, string Where)> _follows = new();
        // View objects: absolute position in move, parent name, declaration site.
        private readonly List<ViewItem> _viewItems = new();
        /// <summary>
        /// Keyed by object identity, so MovePos can ask whether the very object it is standing on
        /// came from a view file.
        /// </summary>
        private readonly Dictionary<SceneObject, ViewItem> _viewItemOf = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The object marked "views" in the scene file, which becomes the parent of the view cells.
        /// While it is null, no view file is read.
        /// </summary>
        private SceneObject? _move;

        /// <summary>
        /// ParentName chooses the parent: null or "view" means Cell, "move" means the views holder,
        /// and anything else is looked up by name in the scene. AbsCentre is null when the entry
        /// gave no usable rect.
        /// </summary>
        private sealed record ViewItem(SceneObject Obj, string? ParentName, SceneObject Cell, Vec2? AbsCentre, string Where);

        public Builder(SceneLoader l, string sceneName)
        {
            _l = l;
            _sceneName = sceneName;
            _sceneFile = $"scenes/{sceneName}.json";
            _scene = new Scene(sceneName);
        }

        public Scene Build()
        {
            using (var doc = Json.Load(Path.Combine(_l._root, _sceneFile), _sceneFile, _problems))
            {
                if (doc != null)
                {
                    var root = doc.RootElement;
                    if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
                        _problems.Add($"{_sceneFile}: needs an \"objects\" list");
                    else
                        foreach (var o in objs.EnumerateArray())
                        {
                            var obj = Node(o, null, _sceneFile);
                            if (obj != null) _scene.AddRoot(obj);
                        }
                    if (_move != null) LoadViews();
                    // Must stay inside the using block, since the queued component properties
                    // belong to this document, and after LoadViews, so that the objects and
                    // buttons from the view files are already registered and queued.
                    BindAll();
                    Layouts(root);
                }
            }
            if (_problems.Count > 0) throw new ContentException(_problems);
            return _scene;
        }

        /// <summary>
        /// The scene refuses an object by throwing. Turning that into a problem lets the rest of
        /// the tree be read, and the final check still stops the scene from loading.
        /// </summary>
        private void Register(SceneObject obj, string where)
        {
            try { _scene.Register(obj); }
            catch (InvalidOperationException e) { _problems.Add($"{where}: {e.Message}"); }
        }

        // ---- scene file nodes (screen units) ----

        private SceneObject? Node(JsonElement e, SceneObject? parent, string file)
        {
            var name = e.Str("name");
            // A nameless object is dropped together with its children, which are not read; its
            // siblings still are.
            if (string.IsNullOrEmpty(name)) { _problems.Add($"{file}: an object has no name"); return null; }
            var where = $"{file}: {name}";
            // An entry with "wiring" and no "type" is a button, so {"name": "Play", "wiring":
            // [...]} needs nothing more. A type that is given wins over this rule.
            string type = e.Str("type") ?? (e.Has("wiring") ? "button" : "object");
            SceneObject obj = type switch
            {
                "button" => new Button(name),
                "ignoreTouch" => new IgnoreTouch(name),
                "object" => new SceneObject(name),
                _ => new SceneObject(name),
            };
            // The unknown type has already become a plain object, so its fields and children are
            // still checked in the same run.
            if (type is not ("button" or "ignoreTouch" or "object")) _problems.Add($"{where}: unknown type '{type}'");
            var pos = e.Nums("pos", 2, where, _problems);
            if (pos != null) obj.LocalPosition = new Vec2(pos[0], pos[1]);
            var size = e.Nums("size", 2, where, _problems);
            if (size != null) obj.Size = new Vec2(size[0], size[1]);
            if (e.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Number) obj.Scale = (float)sc.GetDouble();
            Common(obj, e, where);
            if (obj is Button btn) CollectWiring(btn, e, where);
            parent?.AddChild(obj);
            Register(obj, where);
            if (e.TryGetProperty("components", out var comps))
                foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, where);
            if (e.Bool("views", false))
            {
                // The later holder replaces the earlier one here, which does no harm as the
                // recorded problem keeps the scene from being returned.
                if (_move != null) _problems.Add($"{where}: only one object may hold the views");
                _move = obj;
            }
            // The returned child can be ignored, because each call attaches its object to the
            // parent it was given. Only root objects are added by the caller.
            if (e.TryGetProperty("children", out var kids))
                foreach (var k in kids.EnumerateArray()) Node(k, obj, file);
            return obj;
        }

        /// <summary>
        /// Reads the fields that scene nodes and view entries have in common. Position and size are
        /// left to the callers, because the two kinds of file state them in different units.
        /// </summary>
        private void Common(SceneObject obj, JsonElement e, string where)
        {
            obj.SetActive(e.Bool("visible", true));
            obj.Clip = e.Bool("clip", false);
            var image = e.Str("image");
            if (image != null)
            {
                obj.Image = Image(image, where);
                if (image.StartsWith('@')) _spriteShown.Add(obj);
            }
            var fill = e.Str("fill");
            if (fill != null)
            {
                // Fill is set after the parse in the same try, so a bad colour leaves the object
                // unfilled.
                try { obj.Color = Rgba.Parse(fill); obj.Fill = true; }
                catch (FormatException x) { _problems.Add($"{where}: {x.Message}"); }
            }
            // Has to follow fill, which replaces the whole colour. With a fill and alpha 0.5 the
            // parsed colour keeps its red, green and blue and gets A = 0.5; in the other order the
            // 0.5 would be lost.
            if (e.TryGetProperty("alpha", out var a) && a.ValueKind == JsonValueKind.Number)
                obj.Color = obj.Color with { A = (float)a.GetDouble() };
            if (e.TryGetProperty("shownWhile", out var sw)) CollectConditions(obj, sw, where);
            if (e.TryGetProperty("text", out var text))
            {
                if (image != null) _problems.Add($"{where}: an object shows an image or a text, not both");
                else ReadText(obj, text, where);
            }
            var music = e.Str("music");
            if (music != null)
            {
                if (!_l._clipNames.Contains(music)) _problems.Add($"{where}: music '{music}' is not defined in sounds.json");
                obj.Music = music;
            }
        }

        private void CollectWiring(Button btn, JsonElement e, string where)
        {
            var list = new List<string>();
            if (e.TryGetProperty("wiring", out var w))
            {
                if (w.ValueKind != JsonValueKind.Array) _problems.Add($"{where}: 'wiring' must be a list");
                else foreach (var x in w.EnumerateArray())
                {
                    if (x.ValueKind == JsonValueKind.String) list.Add(x.GetString()!);
                    else _problems.Add($"{where}: wiring entries must be \"Controller.Operation\" texts");
                }
            }
            // A button without wiring is queued too, with an empty list, so the queue covers each
            // button built from the scene and view files.
            _wiring.Add((btn, list, where));
        }

        /// <summary>
        /// A single text counts as a list of one. One entry of the wrong kind discards the whole
        /// list, so an object is never queued with only part of its conditions.
        /// </summary>
        private void CollectConditions(SceneObject obj, JsonElement list, string where)
        {
            var texts = new List<string>();
            if (list.ValueKind == JsonValueKind.String) texts.Add(list.GetString()!);
            else if (list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0)
                foreach (var x in list.EnumerateArray())
                {
                    if (x.ValueKind == JsonValueKind.String) texts.Add(x.GetString()!);
                    else { _problems.Add($"{where}: shownWhile entries must be \"Controller.field OP number\" texts"); return; }
                }
            else { _problems.Add($"{where}: shownWhile must be a condition or a non-empty list of them"); return; }
            _follows.Add((obj, texts, where));
        }

        private void AddComponent(SceneObject obj, JsonElement c, string where)
        {
            var type = c.Str("type");
            if (type == null || !_l._registry.TryCreate(type, out var comp))
            {
                _problems.Add($"{where}: unknown component '{type}' (known: {string.Join(", ", _l._registry.Names)})");
                return;
            }
            obj.AddComponent(comp);
            // The whole JSON element is kept, not just the type, so that the component's fields
            // can be bound from it once the objects exist.
            _components.Add((comp, c, where));
        }

        // ---- images and sets ----

        private ImageRef? Image(string text, string where)
        {
            if (text.StartsWith('@'))
            {
                var colon = text.LastIndexOf(':');
                if (colon < 0 || !int.TryParse(text[(colon + 1)..], out int idx)) { _problems.Add($"{where}: image '{text}' must be @Set:index"); return null; }
                var set = Set(text[1..colon], where);
                if (set == null) return null;
                var img = set[idx];
                if (img == null) _problems.Add($"{where}: sprite set '{set.Name}' has no entry {idx}");
                return img;
            }
            CheckArt(text, where);
            return new ImageRef(text, $"{where}");
        }

        private void CheckArt(string rel, string where)
        {
            // GetFullPath resolves ".." before the comparison, so "../x.svg" lands outside the art
            // folder and is reported. The separator added to the prefix keeps a sibling folder
            // such as "art2" from passing as "art". Only files that exist are added to ArtUsed.
            var full = Path.GetFullPath(Path.Combine(_l.ArtRoot, rel));
            if (!full.StartsWith(_l.ArtRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                _problems.Add($"{where}: art path '{rel}' leaves the art folder");
            else if (!File.Exists(full))
                _problems.Add($"{where}: art file '{rel}' does not exist");
            else _l.ArtUsed.Add(rel);
        }

        private SpriteSet? Set(string name, string where)
        {
            if (_sets.TryGetValue(name, out var cached)) return cached;
            var file = $"sprites/{name}.json";
            SpriteSet? set = null;
            // Remembered so that the note about who needed the set is added only to a problem that
            // this load has just recorded, not to an older, unrelated one.
            var before = _problems.Count;
            using (var doc = Json.Load(Path.Combine(_l._root, file), file, _problems))
            {
                if (doc != null)
                {
                    if (!doc.RootElement.TryGetProperty("entries", out var en) || en.ValueKind != JsonValueKind.Array)
                        _problems.Add($"{file}: needs an \"entries\" list");
                    else
                    {
                        var images = new List<ImageRef>();
                        int i = 0;
                        foreach (var x in en.EnumerateArray())
                        {
                            // An entry that is not text still takes its place in the list, so the
                            // entries after it keep their index numbers.
                            var path = x.ValueKind == JsonValueKind.String ? x.GetString()! : "";
                            CheckArt(path, $"{file}: entry {i}");
                            images.Add(new ImageRef(path, $"{name}[{i}]"));
                            i++;
                        }
                        set = new SpriteSet(name, images);
                    }
                }
            }
            if (set == null && _problems.Count > before && where.Length > 0)
                _problems[^1] += $" (needed by {where})";
            // Stored even when null. Later requests then return early, and only the first user is
            // named in the problem.
            _sets[name] = set;
            return set;
        }

        // ---- views (cell units) ----

        private void LoadViews()
        {
            if (_l._grid == null) { _problems.Add($"{_sceneFile}: this scene holds views but no view grid was given"); return; }
            // Copied to a list because detaching changes Children during the loop. The children
            // are added back after the cells, so they come later in child order and lie on top of
            // the view art.
            var declaredChildren = _move!.Children.ToList();
            foreach (var c in declaredChildren) c.Detach();
            var cells = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            foreach (var (view, cx, cy) in _l._grid.Cells)
            {
                var cell = new SceneObject("View_" + view)
                {
                    LocalPosition = new Vec2(cx, cy),
                    Size = new Vec2(ViewGrid.CellWidth, ViewGrid.CellHeight),
                };
                var art = $"views/{view}.svg";
                CheckArt(art, $"views/{view}.json");
                cell.Image = new ImageRef(art, view);
                _move.AddChild(cell);
                Register(cell, $"views/{view}.json");
                cells[view] = cell;
            }
            foreach (var c in declaredChildren) _move.AddChild(c);
            foreach (var (view, _, _) in _l._grid.Cells) LoadView(view, cells[view]);
            PlaceViewItems();
        }

        /// <summary>
        /// Creates the view's objects and buttons but attaches none of them; PlaceViewItems does
        /// that once all views are read. A view file that cannot be loaded leaves its cell with the
        /// art alone. Nested "children" and "components" are not read from view entries.
        /// </summary>
        private void LoadView(string view, SceneObject cell)
        {
            var file = $"views/{view}.json";
            using var doc = Json.Load(Path.Combine(_l._root, file), file, _problems);
            if (doc == null) return;
            var root = doc.RootElement;
            foreach (var kind in new[] { "objects", "buttons" })
            {
                if (!root.TryGetProperty(kind, out var list)) continue;
                if (list.ValueKind != JsonValueKind.Array) { _problems.Add($"{file}: '{kind}' must be a list"); continue; }
                foreach (var e in list.EnumerateArray())
                {
                    var name = e.Str("name");
                    if (string.IsNullOrEmpty(name)) { _problems.Add($"{file}: one of the {kind} has no name"); continue; }
                    var where = $"{file}: {name}";
                    SceneObject obj;
                    if (kind == "buttons")
                    {
                        // Buttons carry free-text names; make them unique per view.
                        var b = new Button($"{view}/{name}");
                        CollectWiring(b, e, where);
                        obj = b;
                    }
                    else obj = e.Str("type") == "ignoreTouch" ? new IgnoreTouch(name) : new SceneObject(name);
                    Vec2? abs = null;
                    var rect = e.Nums("rect", 4, where, _problems);
                    if (rect != null)
                    {
                        obj.Size = new Vec2(rect[2], rect[3]);
                        // Touching the edge is allowed: x 500 with width 200 gives exactly 700.
                        // Only buttons are held to the cell; other objects may reach beyond it.
                        if (kind == "buttons" && (rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > ViewGrid.CellWidth || rect[1] + rect[3] > ViewGrid.CellHeight))
                            _problems.Add($"{where}: the button reaches outside its view's cell");
                        // A rect is left, top, width, height from the cell's top left corner with
                        // y down, while positions are centres with y up. In a cell at (0, 0), rect
                        // [100, 50, 200, 80] gives x = 100 + 100 - 350 = -150 and y = 300 - 50 -
                        // 40 = 210.
                        abs = cell.LocalPosition + new Vec2(rect[0] + rect[2] / 2 - ViewGrid.CellWidth / 2, ViewGrid.CellHeight / 2 - rect[1] - rect[3] / 2);
                    }
                    else if (kind == "buttons") _problems.Add($"{where}: a button needs a rect");
                    Common(obj, e, where);
                    // Registered while still detached, so that PlaceViewItems can find it by name
                    // as a parent whatever the order of files.
                    Register(obj, where);
                    var item = new ViewItem(obj, e.Str("parent"), cell, abs, where);
                    _viewItems.Add(item);
                    _viewItemOf[obj] = item;
                }
            }
        }

        private void PlaceViewItems()
        {
            // Attach first (parents may be declared later or in another file), then work out local positions.
            // A view's own buttons go under its objects: a button gated by an object lies on top of the
            // plain button at the same spot and must win the tap, and buttons draw nothing.
            var ordered = _viewItems.Where(i => i.Obj is Button && i.ParentName is null or "view")
                .Concat(_viewItems.Where(i => !(i.Obj is Button && i.ParentName is null or "view")));
            foreach (var it in ordered)
            {
                SceneObject parent = it.Cell;
                if (it.ParentName is "move") parent = _move!;
                else if (it.ParentName != null && it.ParentName != "view")
                {
                    var p = _scene.Find(it.ParentName);
                    // The item stays without a parent, and the second loop skips it for that
                    // reason.
                    if (p == null) { _problems.Add($"{it.Where}: parent '{it.ParentName}' does not exist"); continue; }
                    parent = p;
                }
                parent.AddChild(it.Obj);
            }
            // Needs a pass of its own, because MovePos walks up the parent chain and that is
            // complete only when the first loop has ended.
            foreach (var it in _viewItems)
            {
                if (it.Obj.Parent == null) continue;
                var parentAbs = MovePos(it.Obj.Parent);
                // The file gives positions within the views holder, so the parent's is subtracted:
                // a centre at (400, 210) under a parent at (350, 300) becomes (50, -90). Without a
                // rect the item sits at its parent's centre.
                it.Obj.LocalPosition = it.AbsCentre is { } a ? a - parentAbs : new Vec2(0, 0);
            }
        }

        // Position in move's units; view objects' own positions are only final once their parents' are,
        // which holds here because parents are placed before their children are read back.
        private Vec2 MovePos(SceneObject o)
        {
            var sum = new Vec2(0, 0);
            for (var x = o; x != null && !ReferenceEquals(x, _move); x = x.Parent)
            {
                // An ancestor with a rect already knows its absolute centre, so the walk ends
                // there without using its LocalPosition, which may not be set yet. Cells are not
                // view items, so their LocalPosition is added and the walk then stops at the
                // holder.
                if (_viewItemOf.TryGetValue(x, out var item) && item.AbsCentre is { } abs) return sum + abs;
                sum += x.LocalPosition;
            }
            return sum;
        }
    }
}
