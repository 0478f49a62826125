/*
 * Walks an object graph by reflection, depth first, and notes two kinds of figure in one
 * dictionary: the length of an array under its field path, and under "#" plus a type name how many
 * distinct reference objects of that name were met. Snapshot walks the root first and then
 * Jitter2's static fields, with one visited set for both, so an object reachable from both keeps
 * its path from the root. Diff then compares two such dictionaries.
 */
using System.Reflection;

namespace Curbside.Bench;

/// <summary>
/// The lengths of every array reachable from a root through the physics types (ours and Jitter2's)
/// and the collections they hold, by field path: two snapshots side by side say which table grew
/// in a step that allocated. A tool for finding allocations, slow, never run inside a measurement.
/// </summary>
internal static class CapacityProbe
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const int MaxDepth = 12;
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static Dictionary<string, int> Snapshot(object root)
    {
        var lengths = new Dictionary<string, int>();
        // Compared by reference, which also ends cycles. A struct read by reflection arrives in a
        // fresh box and so is not recognised again; MaxDepth bounds those chains.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk(root, root.GetType().Name, 0, lengths, seen);
        // Jitter2 keeps some scratch lists in statics (thread-static ones are this thread's).
        foreach (var t in typeof(Jitter2.World).Assembly.GetTypes())
        {
            // Reflection cannot read a static field of an open generic type.
            if (t.ContainsGenericParameters)
                continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType.IsPointer || f.IsLiteral || f.FieldType.IsPrimitive)
                    continue;
                if (f.GetValue(null) is { } v && !v.GetType().IsPrimitive)
                    Walk(v, t.Name + "." + f.Name, 1, lengths, seen);
            }
        }

        return lengths;
    }

    /// <summary>Paths whose length changed or appeared, as "path a→b".</summary>
    public static IEnumerable<string> Diff(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        // Driven by the later snapshot, so a path found only in the earlier one gives no line. The
        // "#" counts are compared too: 3 objects becoming 4 reads "3→4".
        foreach (var (path, n) in after)
        {
            var had = before.TryGetValue(path, out var b);
            if (!had || b != n)
                yield return $"{path} {(had ? b.ToString() : "new")}→{n}";
        }
    }

    private static bool Followed(Type t)
    {
        var ns = t.Namespace ?? "";
        return ns.StartsWith("Jitter2", StringComparison.Ordinal) || ns.StartsWith("Curbside.Engine.Physics", StringComparison.Ordinal) ||
               (ns.StartsWith("System.Collections", StringComparison.Ordinal) && !t.IsPrimitive) ||
               (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ThreadLocal<>));
    }

    private static void Walk(object o, string path, int depth, Dictionary<string, int> lengths, HashSet<object> seen)
    {
        if (depth > MaxDepth || !seen.Add(o))
            return;
        var type = o.GetType();
        if (!type.IsValueType)
        {
            var key = "#" + type.Name;
            // Counted before the filters below, so strings and delegates that are reached show up
            // here although their fields are not read.
            lengths[key] = lengths.GetValueOrDefault(key) + 1;
        }

        if (o is Array array)
        {
            lengths[path] = array.Length;
            var element = type.GetElementType()!;
            // The length is already noted, so an int[] is recorded and left here; elements are
            // visited only when the declared element type is followed.
            if (element.IsValueType ? !Followed(element) || element.IsPrimitive : !Followed(element))
                return;
            // GetValue with a single index throws on an array of more than one dimension.
            if (array.Rank != 1)
                return;
            for (var i = 0; i < array.Length; i++)
            {
                var item = array.GetValue(i);
                if (item is not null)
                    Walk(item, $"{path}[{i}]", depth + 1, lengths, seen);
            }

            return;
        }

        if (o is Delegate || o is string || o is Type || o is Pointer)
            return;
        if (!Followed(type) && !type.IsValueType)
            return;
        foreach (var f in FieldsOf(type))
        {
            if (f.FieldType.IsPointer || f.FieldType.IsByRefLike)
                continue;
            object? v;
            try
            {
                v = f.GetValue(o);
            }
            catch (Exception e) when (e is NotSupportedException or FieldAccessException)
            {
                continue;
            }

            if (v is null || v.GetType().IsPrimitive || v is IntPtr)
                continue;
            // Judged by the run-time type of the value, not the declared type of the field.
            if (v.GetType().IsValueType && !Followed(v.GetType()))
                continue;
            Walk(v, path + "." + f.Name, depth + 1, lengths, seen);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached))
            return cached;
        var list = new List<FieldInfo>();
        // Reflection leaves a base class's private fields out of a derived type's list, so the
        // chain is climbed level by level; DeclaredOnly keeps inherited fields from appearing
        // twice.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            list.AddRange(t.GetFields(Fields | BindingFlags.DeclaredOnly).Where(f => !f.IsStatic));
        return FieldCache[type] = [.. list];
    }
}
