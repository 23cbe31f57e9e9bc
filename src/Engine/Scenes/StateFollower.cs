using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace WellGarden.Engine.Scenes;

/// <summary>How a condition compares its field with its number.</summary>
public enum StateTest { NonZero, Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual }

/// <summary>
/// One test of a controller's int field, "MoveManager.t7open = 1" or "ItemManager.OrbSet_In[3] != 0".
/// Read every frame, so it reads the field in place: no boxing, no reflection after it is made.
/// </summary>
public sealed partial class StateCondition
{
    private readonly Component _target;
    private readonly nint _offset;          // of an int field, from the start of the component's data
    private readonly FieldInfo? _arrayField; // an int[] field (a reference: reading it does not box)
    private readonly int _index;

    public string Text { get; }
    public StateTest Test { get; }
    public int Value { get; }

    private StateCondition(string text, Component target, FieldInfo field, int index, StateTest test, int value)
    {
        Text = text;
        _target = target;
        Test = test;
        Value = value;
        _index = index;
        if (field.FieldType == typeof(int[])) _arrayField = field;
        else _offset = OffsetOf(target, field);
    }

    [GeneratedRegex(@"^\s*([A-Za-z_]\w*)\.([A-Za-z_]\w*)(?:\[(\d+)\])?\s*(?:(==|=|!=|<=|>=|<|>)\s*(-?\d+))?\s*$")]
    private static partial Regex Form();

    /// <summary>
    /// Reads "Controller.field", "Controller.field OP n" or "Controller.array[i] OP n" (OP one of
    /// = != &lt; &lt;= &gt; &gt;=; a bare field means non-zero). <paramref name="controller"/> finds the
    /// component carried by the object of that name. Returns null with <paramref name="problem"/> set.
    /// </summary>
    public static StateCondition? Parse(string text, Func<string, Component?> controller, out string problem)
    {
        problem = "";
        var m = Form().Match(text);
        if (!m.Success)
        {
            problem = $"'{text}' is not \"Controller.field\" or \"Controller.field OP number\" (OP one of = != < <= > >=)";
            return null;
        }
        var name = m.Groups[1].Value;
        var fieldName = m.Groups[2].Value;
        var comp = controller(name);
        if (comp == null) { problem = $"'{text}': no controller '{name}'"; return null; }
        var field = comp.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
        bool indexed = m.Groups[3].Success;
        if (field == null || field.FieldType != (indexed ? typeof(int[]) : typeof(int)))
        {
            problem = $"'{text}': {comp.GetType().Name} has no public {(indexed ? "int[]" : "int")} field '{fieldName}'";
            return null;
        }
        int index = 0;
        if (indexed)
        {
            var arr = (int[]?)field.GetValue(comp);
            if (!int.TryParse(m.Groups[3].Value, out index) || arr == null || index >= arr.Length)
            {
                problem = $"'{text}': {comp.GetType().Name}.{fieldName} has {arr?.Length ?? 0} entries";
                return null;
            }
        }
        var test = m.Groups[4].Value switch
        {
            "" => StateTest.NonZero,
            "=" or "==" => StateTest.Equal,
            "!=" => StateTest.NotEqual,
            "<" => StateTest.Less,
            "<=" => StateTest.LessOrEqual,
            ">" => StateTest.Greater,
            _ => StateTest.GreaterOrEqual,
        };
        int value = 0;
        if (test != StateTest.NonZero && !int.TryParse(m.Groups[5].Value, out value))
        {
            problem = $"'{text}': the number is out of range";
            return null;
        }
        try { return new StateCondition(text, comp, field, index, test, value); }
        catch (NotSupportedException e) { problem = $"'{text}': {e.Message}"; return null; }
    }

    /// <summary>The field's value now.</summary>
    public int Current
    {
        get
        {
            if (_arrayField != null)
            {
                var arr = (int[]?)_arrayField.GetValue(_target);
                return arr != null && _index < arr.Length ? arr[_index] : 0;
            }
            return Unsafe.As<byte, int>(ref Unsafe.AddByteOffset(ref Unsafe.As<RawData>(_target).Data, _offset));
        }
    }

    public bool Holds()
    {
        int v = Current;
        return Test switch
        {
            StateTest.NonZero => v != 0,
            StateTest.Equal => v == Value,
            StateTest.NotEqual => v != Value,
            StateTest.Less => v < Value,
            StateTest.LessOrEqual => v <= Value,
            StateTest.Greater => v > Value,
            _ => v >= Value,
        };
    }

    public override string ToString() => Text;

    // The field's place inside its object, found once through a typed reference to it. Where the
    // runtime cannot make one (ahead-of-time builds refuse some fields), the place is found by
    // writing two marks into the field and looking for them within the object's own fields.
    private static nint OffsetOf(Component target, FieldInfo field)
    {
        try
        {
            var tr = TypedReference.MakeTypedReference(target, [field]);
            ref int f = ref __refvalue(tr, int);
            return Unsafe.ByteOffset(ref Unsafe.As<RawData>(target).Data, ref Unsafe.As<int, byte>(ref f));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PlatformNotSupportedException)
        {
            return OffsetByMarks(target, field);
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Component keeps the fields of every component type and of its bases.")]
    internal static nint OffsetByMarks(Component target, FieldInfo field)
    {
        int size = 0;
        for (var t = target.GetType(); t != null; t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                size += (f.FieldType.IsValueType ? RuntimeHelpers.SizeOf(f.FieldType.TypeHandle) : IntPtr.Size) + 7 & ~7;
        var was = (int)field.GetValue(target)!;
        ref byte data = ref Unsafe.As<RawData>(target).Data;
        try
        {
            for (nint at = 0; at + sizeof(int) <= size; at += sizeof(int))
            {
                field.SetValue(target, 0x5EC0FFEE);
                if (Unsafe.As<byte, int>(ref Unsafe.AddByteOffset(ref data, at)) != 0x5EC0FFEE) continue;
                field.SetValue(target, ~0x5EC0FFEE);
                if (Unsafe.As<byte, int>(ref Unsafe.AddByteOffset(ref data, at)) == ~0x5EC0FFEE) return at;
            }
        }
        finally { field.SetValue(target, was); }
        throw new NotSupportedException($"the place of {target.GetType().Name}.{field.Name} in its object was not found");
    }

    // Stands for any object: its first byte is where the object's fields begin.
    private sealed class RawData { public byte Data; }
}

/// <summary>A view object shown exactly while all its conditions hold, set every frame after the controllers ran.</summary>
public sealed class StateFollower(SceneObject target, StateCondition[] conditions, string where)
{
    public SceneObject Target { get; } = target;
    public IReadOnlyList<StateCondition> Conditions => conditions;
    public string Where { get; } = where;

    public bool Holds()
    {
        for (int i = 0; i < conditions.Length; i++)
            if (!conditions[i].Holds()) return false;
        return true;
    }

    public void Apply() => Target.SetActive(Holds());
}
