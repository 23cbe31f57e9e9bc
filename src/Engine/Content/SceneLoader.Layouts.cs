using System.Reflection;
using System.Text.Json;
using WellGarden.Engine.Scenes;

namespace WellGarden.Engine.Content;

public sealed partial class SceneLoader
{
    private sealed partial class Builder
    {
        // Objects whose image is a sprite entry: the controllers change those images, so layouts must not.
        private readonly HashSet<SceneObject> _spriteShown = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The scene's layouts: the scene as built is "portrait"; each other layout names containers and sets
        /// their position, scale, size or art. A controller's own objects keep the positions it gives them,
        /// and the views move only as a whole.
        /// </summary>
        private void Layouts(JsonElement root)
        {
            var portrait = new SceneLayout(SceneLayout.Portrait, _scene.CanvasSize, []);
            if (!root.TryGetProperty("layouts", out var all)) { _scene.AddLayout(portrait); return; }
            if (all.ValueKind != JsonValueKind.Object) { _problems.Add($"{_sceneFile}: 'layouts' must be an object of layouts by name"); return; }
            var bound = BoundObjects();
            var layouts = new List<SceneLayout>();
            foreach (var l in all.EnumerateObject())
            {
                var where = $"{_sceneFile}: layout {l.Name}";
                if (l.Name is not (SceneLayout.Portrait or SceneLayout.Landscape)) { _problems.Add($"{where}: layouts are '{SceneLayout.Portrait}' and '{SceneLayout.Landscape}'"); continue; }
                var size = l.Value.Nums("size", 2, where, _problems);
                if (size == null || size[0] <= 0 || size[1] <= 0) { _problems.Add($"{where}: needs a 'size' of two positive numbers"); continue; }
                var placements = new List<SceneLayout.Placement>();
                if (l.Value.TryGetProperty("objects", out var objs))
                    foreach (var o in objs.EnumerateObject())
                        if (Placement(o, where, bound) is { } p) placements.Add(p);
                if (l.Name == SceneLayout.Portrait && placements.Count > 0) _problems.Add($"{where}: portrait is the scene as written; it moves nothing");
                layouts.Add(new SceneLayout(l.Name, new Vec2(size[0], size[1]), placements));
            }
            if (!layouts.Exists(x => x.Name == SceneLayout.Portrait)) layouts.Insert(0, portrait);
            foreach (var x in layouts.OrderBy(x => x.Name == SceneLayout.Portrait ? 0 : 1)) _scene.AddLayout(x);
        }

        private SceneLayout.Placement? Placement(JsonProperty o, string layoutWhere, HashSet<SceneObject> bound)
        {
            var where = $"{layoutWhere}: {o.Name}";
            var obj = _scene.Find(o.Name);
            if (obj == null) { _problems.Add($"{where}: no such object"); return null; }
            for (var p = obj.Parent; p != null; p = p.Parent)
                if (ReferenceEquals(p, _move)) { _problems.Add($"{where}: the views move only as a whole"); return null; }
            var e = o.Value;
            var pos = e.Nums("pos", 2, where, _problems);
            float? scale = e.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Number ? (float)sc.GetDouble() : null;
            var size = e.Nums("size", 2, where, _problems);
            var text = e.Str("image");
            if ((pos != null || scale != null) && bound.Contains(obj))
                _problems.Add($"{where}: a controller places this object; move its container instead");
            if (text != null && (text.StartsWith('@') || _spriteShown.Contains(obj)))
                _problems.Add($"{where}: sprite faces are the controllers'; a layout gives plain art only");
            if (scale is <= 0) _problems.Add($"{where}: scale must be positive");
            // A text is laid out in its box once, at load: a layout may scale it, not give it another box.
            if (size != null && obj.Text != null) _problems.Add($"{where}: a text keeps its box; give its object a scale instead");
            return new SceneLayout.Placement(obj,
                pos != null ? new Vec2(pos[0], pos[1]) : null, scale,
                size != null ? new Vec2(size[0], size[1]) : null,
                text != null && !text.StartsWith('@') ? Image(text, where) : null);
        }

        // Every object a controller holds in a field, alone or in an array.
        private HashSet<SceneObject> BoundObjects()
        {
            var bound = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            foreach (var (comp, _, _) in _components)
                foreach (var f in comp.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.GetValue(comp) is SceneObject so) bound.Add(so);
                    else if (f.GetValue(comp) is SceneObject[] arr) foreach (var x in arr) if (x != null) bound.Add(x);
                }
            return bound;
        }
    }
}
