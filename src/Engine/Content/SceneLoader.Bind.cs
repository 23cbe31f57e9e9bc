using System.Reflection;
using System.Text.Json;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Timing;

namespace WellGarden.Engine.Content;

public sealed partial class SceneLoader
{
    private sealed partial class Builder
    {
        private void BindAll()
        {
            foreach (var (comp, props, where) in _components) BindFields(comp, props, where);
            foreach (var (btn, wiring, where) in _wiring)
                foreach (var text in wiring) Wire(btn, text, where);
            BindFollowers();
        }

        // Conditions name a controller the way wiring does: the object carrying it, then a public int field.
        private void BindFollowers()
        {
            if (_follows.Count == 0) return;
            // An object a controller moves itself would be pulled both ways.
            var driven = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            foreach (var (comp, _, _) in _components)
                foreach (var f in comp.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.FieldType == typeof(SceneObject) && f.GetValue(comp) is SceneObject o) driven.Add(o);
                    else if (f.FieldType == typeof(SceneObject[]) && f.GetValue(comp) is SceneObject[] arr)
                        foreach (var x in arr) if (x != null) driven.Add(x);
                }
            foreach (var (obj, texts, where) in _follows)
            {
                if (driven.Contains(obj)) { _problems.Add($"{where}: shownWhile: its controller shows and hides '{obj.Name}' itself"); continue; }
                var conditions = new List<StateCondition>();
                foreach (var text in texts)
                {
                    var c = StateCondition.Parse(text, name => _scene.Find(name)?.Components.FirstOrDefault(), out var problem);
                    if (c == null) _problems.Add($"{where}: shownWhile {problem}");
                    else conditions.Add(c);
                }
                if (conditions.Count == texts.Count) _scene.AddFollower(new StateFollower(obj, conditions.ToArray(), where));
            }
        }

        private void Unbound(string message)
        {
            if (_l.Strict) _problems.Add(message);
            else _l.Warnings.Add(message);
        }

        private void BindFields(Component comp, JsonElement props, string where)
        {
            var type = comp.GetType();
            var typeName = type.Name;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.GetCustomAttribute<RuntimeLinkAttribute>() != null) continue;
                var at = $"{where}: {typeName}.{f.Name}";
                var ft = f.FieldType;
                if (ft == typeof(SceneObject))
                {
                    var o = _scene.Find(f.Name);
                    if (o == null) Unbound($"{at}: no object named '{f.Name}' in {_sceneName}");
                    else f.SetValue(comp, o);
                }
                else if (ft == typeof(SceneObject[]))
                {
                    var current = (SceneObject[]?)f.GetValue(comp);
                    int need = current?.Length ?? 1;
                    var list = new List<SceneObject>();
                    for (int i = 0; ; i++)
                    {
                        var o = _scene.Find($"{f.Name}[{i}]");
                        if (o == null) break;
                        list.Add(o);
                    }
                    if (list.Count < need)
                    {
                        Unbound($"{at}: needs objects '{f.Name}[0]' .. '{f.Name}[{need - 1}]', found {list.Count}");
                        if (current != null) for (int i = 0; i < list.Count; i++) current[i] = list[i];
                    }
                    else f.SetValue(comp, list.ToArray());
                }
                else if (ft == typeof(SpriteSet))
                {
                    var current = (SpriteSet?)f.GetValue(comp);
                    if (!File.Exists(Path.Combine(_l._root, "sprites", f.Name + ".json"))) { Unbound($"{at}: no sprite set sprites/{f.Name}.json"); continue; }
                    var set = Set(f.Name, at);
                    if (set == null) continue;
                    if (current != null && set.Length < current.Length)
                        _problems.Add($"{at}: sprite set has {set.Length} entries, fewer than the {current.Length} it is made with");
                    else f.SetValue(comp, set);
                }
                else if (ft == typeof(SoundClip))
                {
                    if (!_l._clipNames.Contains(f.Name)) { Unbound($"{at}: no sound '{f.Name}' in sounds.json"); continue; }
                    if (!_clips.TryGetValue(f.Name, out var clip)) _clips[f.Name] = clip = new SoundClip(f.Name);
                    f.SetValue(comp, clip);
                }
                else if (ft == typeof(string))
                {
                    var v = props.Str(f.Name);
                    if (v == null && _l._settings.AdUnits.TryGetValue(f.Name, out var s)) v = s;
                    if (v != null) f.SetValue(comp, v);
                }
                else if (ft == typeof(float) || ft == typeof(int))
                {
                    if (ft == typeof(float) && f.Name == "fadetime" && !props.Has(f.Name))
                    {
                        // Fade lengths live with the settings, by the overlay's name.
                        if (_l._settings.FadeTimes.TryGetValue(comp.Owner.Name, out var t)) f.SetValue(comp, t);
                        else _problems.Add($"{at}: no fade time for '{comp.Owner.Name}' in settings.json");
                    }
                    else if (props.TryGetProperty(f.Name, out var n) && n.ValueKind == JsonValueKind.Number)
                    {
                        if (ft == typeof(float)) f.SetValue(comp, (float)n.GetDouble());
                        else f.SetValue(comp, n.GetInt32());
                    }
                }
            }
        }

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A trimmed build keeps every Component's operations.")]
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A trimmed build keeps every Component's operations.")]
        private void Wire(Button btn, string text, string where)
        {
            var dot = text.IndexOf('.');
            if (dot <= 0) { _problems.Add($"{where}: wiring '{text}' is not Controller.Operation"); return; }
            var target = text[..dot];
            var opName = text[(dot + 1)..];
            var obj = _scene.Find(target);
            var comp = obj?.Components.FirstOrDefault();
            if (comp == null) { _problems.Add($"{where}: wiring '{text}': no controller '{target}' in {_sceneName}"); return; }
            var m = comp.GetType().GetMethod(opName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m == null || m.ReturnType != typeof(void))
            {
                var near = DelayedCalls.OperationsOf(comp.GetType()).Keys
                    .Where(k => comp.GetType().GetMethod(k, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null)
                    .OrderBy(k => Distance(k, opName)).Take(3);
                _problems.Add($"{where}: wiring '{text}': {comp.GetType().Name} has no public operation '{opName}' (nearest: {string.Join(", ", near)})");
                return;
            }
            var call = (Action)Delegate.CreateDelegate(typeof(Action), comp, m);
            btn.Wire(new WiredOperation(text, call));
        }

        private static int Distance(string a, string b)
        {
            var d = new int[a.Length + 1, b.Length + 1];
            for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
            for (int j = 0; j <= b.Length; j++) d[0, j] = j;
            for (int i = 1; i <= a.Length; i++)
                for (int j = 1; j <= b.Length; j++)
                    d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
            return d[a.Length, b.Length];
        }
    }
}
