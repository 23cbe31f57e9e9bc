using System.Reflection;
using System.Reflection.Emit;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>
/// Which views a button can lead to, for making them ahead: the view names that its wired operations'
/// code assigns or passes on (string constants in their IL, and in the game's own methods they call or
/// schedule by name), leaving out names that are only compared against. It reads the code and runs
/// nothing, so it may name a view the tap does not reach in the present state; that only costs a
/// prefetch.
/// </summary>
public sealed class ViewLinks
{
    private const int MaxDepth = 4;
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _game = typeof(MoveManager).Assembly;
    private readonly Dictionary<string, Type> _controllers;
    private readonly Dictionary<string, string[]> _byOperation = new(StringComparer.Ordinal);

    public ViewLinks()
    {
        _controllers = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in _game.GetTypes())
            if (typeof(Component).IsAssignableFrom(t)) _controllers.TryAdd(t.Name, t);
    }

    /// <summary>The views the buttons' operations name, each once, in the buttons' order.</summary>
    public void Targets(IEnumerable<Button> buttons, List<string> into)
    {
        foreach (var b in buttons)
            foreach (var op in b.Operations)
                foreach (var v in For(op.Text))
                    if (!into.Contains(v)) into.Add(v);
    }

    /// <summary>The views one "Controller.Operation" names.</summary>
    public string[] For(string operation)
    {
        if (_byOperation.TryGetValue(operation, out var known)) return known;
        var found = new List<string>();
        int dot = operation.IndexOf('.');
        if (dot > 0 && _controllers.TryGetValue(operation[..dot], out var type)
            && type.GetMethod(operation[(dot + 1)..], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } m)
            Scan(m, 0, new HashSet<MethodBase>(), found);
        return _byOperation[operation] = found.ToArray();
    }

    private void Scan(MethodBase method, int depth, HashSet<MethodBase> seen, List<string> into)
    {
        if (!seen.Add(method)) return;
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return;
        var module = method.Module;
        string? literal = null;
        for (int pos = 0; pos < il.Length;)
        {
            short value = il[pos++];
            if (value == 0xFE && pos < il.Length) value = unchecked((short)(0xFE00 | il[pos++]));
            if (!OpCodesByValue.TryGetValue(value, out var op)) break;
            int operand = pos;
            pos += OperandSize(op.OperandType, il, pos);
            string? pending = literal;
            literal = null;
            if (op == OpCodes.Ldstr)
            {
                Keep(pending, method, depth, seen, into);
                literal = module.ResolveString(BitConverter.ToInt32(il, operand));
                continue;
            }
            if (op != OpCodes.Call && op != OpCodes.Callvirt) { Keep(pending, method, depth, seen, into); continue; }
            MethodBase? callee = null;
            try { callee = module.ResolveMethod(BitConverter.ToInt32(il, operand), method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null); }
            catch (ArgumentException) { }
            // A constant handed to a string comparison is a case being tested, not a place to go.
            if (pending != null && !(callee?.DeclaringType == typeof(string) && callee.Name is "op_Equality" or "op_Inequality" or "Equals"))
                Keep(pending, method, depth, seen, into);
            if (callee != null && callee.DeclaringType?.Assembly == _game && depth < MaxDepth)
                Scan(callee, depth + 1, seen, into);
        }
        Keep(literal, method, depth, seen, into);
    }

    private void Keep(string? literal, MethodBase method, int depth, HashSet<MethodBase> seen, List<string> into)
    {
        if (literal == null) return;
        if (MoveManager.Views.ContainsKey(literal)) { if (!into.Contains(literal)) into.Add(literal); return; }
        // Invoke(nameof(Step), delay): the scheduled step is part of what the tap sets going.
        if (depth < MaxDepth && method.DeclaringType is { } t
            && t.GetMethod(literal, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } step)
            Scan(step, depth + 1, seen, into);
    }

    private static int OperandSize(OperandType t, byte[] il, int pos) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
        _ => 4,
    };
}
