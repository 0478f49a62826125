using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Scenes.Files;

/// <summary>
/// Reads scene and prefab files. Everything is built and bound before anything is attached, so a
/// broken file never starts half a scene; the error names the file, the place and the reason.
/// </summary>
/// <remarks>
/// Object: <c>{"name", "tag", "active", "position": [x,y,z], "rotation": [x,y,z] (degrees),
/// "prefab": "path/in/content", "components": [{"type": "Name", field: value…}], "children": […]}</c>.
/// A field naming an object or a component is a path: "/Root/Child" from the scene's roots, or
/// relative to the component's object ("Child", "../Sibling", ".").
/// </remarks>
public sealed class SceneFileLoader
{
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "prefab", "components", "children"];

    private readonly string _root;
    private readonly ComponentTypes _types;
    private readonly ContentExpanders? _expanders;
    private readonly Dictionary<string, JsonDocument> _documents = new(StringComparer.Ordinal);
    private List<string>? _problems;
    private List<string>? _warnings;

    /// <summary>Largest distance from the origin a position may have, in metres: far past any stage.</summary>
    public const float MaxPosition = 100_000;

    /// <summary>Largest magnitude a number field may take: masses, forces and sizes of this game stay far below.</summary>
    public const float MaxFieldValue = 1_000_000;

    public SceneFileLoader(string root, ComponentTypes types, ContentExpanders? expanders = null)
    {
        _root = root;
        _types = types;
        _expanders = expanders;
    }

    /// <summary>
    /// Prefab files that stand on their own (stages): a broken one becomes an empty placeholder
    /// carrying <see cref="BrokenContent"/>, and the rest of the scene loads.
    /// </summary>
    public Func<string, bool>? IsContained { get; set; }

    /// <summary>The top of a file as the loader sees it: a kit file comes back expanded.</summary>
    public JsonElement Read(string file) => Document(file.EndsWith(".json", StringComparison.Ordinal) ? file : file + ".json").RootElement;

    /// <summary>Drops what was read of a file, so the next build reads it again (after it was edited).</summary>
    public void Forget(string file)
    {
        var name = file.EndsWith(".json", StringComparison.Ordinal) ? file : file + ".json";
        if (_documents.Remove(name, out var doc))
            doc.Dispose();
    }

    /// <summary>Builds the file's objects into <paramref name="scene"/> (which must not be running).</summary>
    public void Build(Scene scene, string file)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var doc = Document(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error(file, "top level", "expected an object with an \"objects\" array");
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name is not ("objects" or "scene" or "comment"))
                throw Error(file, "top level", $"unknown key \"{p.Name}\"");
        }

        var pending = new List<Binding>();
        var roots = new List<SceneObject>();
        var i = 0;
        _problems = scene.ContentProblems;
        _warnings = scene.ContentWarnings;
        try
        {
            foreach (var element in objects.EnumerateArray())
            {
                roots.Add(BuildObject(element, file, $"objects[{i}]", "", "", [], pending));
                i++;
            }

            foreach (var binding in pending)
                Bind(binding, roots);
        }
        finally
        {
            _problems = null;
            _warnings = null;
        }

        foreach (var r in roots)
            scene.AddRoot(r);
    }

    /// <summary>
    /// Builds one prefab ("prefabs/ui/HouseAds") into a new object tree, its fields bound, in no
    /// scene yet: add it with <see cref="Scene.AddRoot"/>. Paths from "/" start at the prefab's root.
    /// </summary>
    public SceneObject Instantiate(string prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var file = prefab.EndsWith(".json", StringComparison.Ordinal) ? prefab : prefab + ".json";
        var pending = new List<Binding>();
        var root = BuildObject(Document(file).RootElement, file, "prefab root", "", "", [file], pending);
        var roots = new List<SceneObject> { root };
        foreach (var binding in pending)
            Bind(binding, roots);
        return root;
    }

    /// <summary>
    /// Reads a scene file and the prefabs it uses, level by level, each level's files on several
    /// threads at once, so that its build finds them read and expanded (the gameplay scene holds
    /// forty stage files). Not to be called while a build runs. A file that cannot be read is left
    /// for the build to report.
    /// </summary>
    public void ReadAhead(string file) => ReadAhead([file]);

    /// <summary>Reads several files ahead as <see cref="ReadAhead(string)"/> does: a scene and the one stage it will play, say.</summary>
    public void ReadAhead(IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (files.Count == 0)
            return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var level = files.Where(seen.Add).ToList();
        while (level.Count > 0)
        {
            var read = new JsonDocument?[level.Count];
            void ReadOne(int i)
            {
                if (_documents.ContainsKey(level[i]))
                    return;
                try
                {
                    read[i] = ReadDocument(level[i]);
                }
                catch (SceneLoadException)
                {
                }
            }

            // The first file of a level alone: it runs the reading code for the first time, which
            // goes no faster on many threads at once; the rest then share the cores.
            ReadOne(0);
            Parallel.For(1, level.Count, ReadOne);

            var next = new List<string>();
            for (var i = 0; i < level.Count; i++)
            {
                if (read[i] is { } doc && !_documents.TryAdd(level[i], doc))
                    doc.Dispose();
                if (_documents.TryGetValue(level[i], out var known))
                    AddPrefabs(known.RootElement, seen, next);
            }

            level = next;
        }
    }

    private void AddPrefabs(JsonElement element, HashSet<string> seen, List<string> into)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                AddPrefabs(item, seen, into);
            return;
        }

        if (element.ValueKind != JsonValueKind.Object)
            return;
        if (element.TryGetProperty("prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String && prefab.GetString() is { Length: > 0 } name)
        {
            var file = name.EndsWith(".json", StringComparison.Ordinal) ? name : name + ".json";
            // What waits until it is switched on is read then.
            if (!Defers(element, file) && seen.Add(file))
                into.Add(file);
        }

        if (element.TryGetProperty("objects", out var objects))
            AddPrefabs(objects, seen, into);
        if (element.TryGetProperty("children", out var children))
            AddPrefabs(children, seen, into);
    }

    private JsonDocument Document(string file)
    {
        if (_documents.TryGetValue(file, out var doc))
            return doc;
        doc = ReadDocument(file);
        _documents[file] = doc;
        return doc;
    }

    // Reads and expands one file; touches nothing shared, so files can be read side by side.
    private JsonDocument ReadDocument(string file)
    {
        var text = "";
        var doc = ContentJson.ReadFile(System.IO.Path.Combine(_root, file), file, t =>
        {
            text = t;
            return JsonDocument.Parse(t, ContentJson.DocumentOptions);
        });

        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("kit", out var kit))
        {
            using var source = doc;
            doc = Expand(file, source.RootElement, kit, text);
        }

        return doc;
    }

    private JsonDocument Expand(string file, JsonElement root, JsonElement kit, string text)
    {
        if (kit.ValueKind != JsonValueKind.String)
            throw Error(file, "top level", $"\"kit\" must be a string, found {Show(kit)}");
        var kind = kit.GetString()!;
        IContentExpander? expander = null;
        if (_expanders is null || !_expanders.TryGet(kind, out expander))
        {
            var known = _expanders is null ? "none" : string.Join(", ", _expanders.Kinds);
            throw Error(file, "top level", $"unknown kit \"{kind}\" (known: {known})");
        }

        var expanded = expander!.Expand(new ContentSource(file, root, text, ReadOther));
        // Written and parsed back by hand: the serializer's first use costs more than the stage.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer))
            expanded.WriteTo(writer);
        return JsonDocument.Parse(buffer.WrittenMemory);
    }

    private JsonDocument? ReadOther(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(_root, file)), ContentJson.DocumentOptions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    // usedBy is appended to every place inside a prefab, so a message leads back to the scene that used it.
    // instanceName: the name a prefab's use gives its root, so places inside read as the scene has them.
    private SceneObject BuildObject(JsonElement e, string file, string place, string parentPath, string usedBy, List<string> prefabStack, List<Binding> pending, string? instanceName = null, bool defer = true)
    {
        var place0 = place;
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(file, place + usedBy, "expected an object");
        var name = e.TryGetProperty("name", out var n) ? ReadString(n, file, place + usedBy, "name") : null;
        name = instanceName ?? name;
        if (name is not null)
            place = $"object '{parentPath}{name}'";
        place += usedBy;
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                throw Error(file, place, $"unknown key \"{p.Name}\" (an object takes {string.Join(", ", ObjectKeys)})");
        }

        SceneObject obj;
        if (e.TryGetProperty("prefab", out var prefabElement))
        {
            var prefab = ReadString(prefabElement, file, place, "prefab");
            var prefabFile = prefab.EndsWith(".json", StringComparison.Ordinal) ? prefab : prefab + ".json";
            if (prefabStack.Contains(prefabFile))
                throw Error(file, place, $"prefab cycle: {string.Join(" -> ", prefabStack)} -> {prefabFile}");
            if (IsContained?.Invoke(prefabFile) == true)
            {
                if (defer && Defers(e, prefabFile))
                {
                    obj = new SceneObject(name ?? System.IO.Path.GetFileNameWithoutExtension(prefabFile));
                    ApplyPlacement(obj, e, file, place);
                    var use = e.Clone();
                    var stack = prefabStack.ToList();
                    var (usePlace, useParent, useName) = (place0, parentPath, instanceName);
                    obj.DeferBuild(into => BuildLater(into, use, file, usePlace, useParent, usedBy, stack, useName));
                    return obj;
                }

                var bindings = pending.Count;
                var depth = prefabStack.Count;
                try
                {
                    obj = BuildPrefab(prefabFile, file, place, parentPath, prefabStack, pending, name);
                }
                catch (SceneLoadException x)
                {
                    // What the broken file had started is dropped whole; the scene keeps its place.
                    pending.RemoveRange(bindings, pending.Count - bindings);
                    prefabStack.RemoveRange(depth, prefabStack.Count - depth);
                    var reason = x.InnerException is SceneLoadException inner ? inner.Message : x.Message;
                    _problems?.Add(reason);
                    obj = new SceneObject(name ?? System.IO.Path.GetFileNameWithoutExtension(prefabFile));
                    obj.AddComponent(new BrokenContent { File = prefabFile, Reason = reason });
                    ApplyPlacement(obj, e, file, place);
                    return obj;
                }
            }
            else
            {
                obj = BuildPrefab(prefabFile, file, place, parentPath, prefabStack, pending, name);
            }
        }
        else
        {
            if (name is null)
                throw Error(file, place, "an object needs a \"name\"");
            obj = new SceneObject(name);
        }

        ApplyPlacement(obj, e, file, place);

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                throw Error(file, place, "\"components\" must be an array");
            // Only what the prefab gave the object can be set again; two of a type in the list are two components.
            var fromPrefab = obj.Components.ToList();
            foreach (var c in comps.EnumerateArray())
                BuildComponent(obj, c, file, place, pending, fromPrefab);
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error(file, place, "\"children\" must be an array");
            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                obj.AddChild(BuildObject(c, file, $"{place}, children[{i}]", parentPath + obj.Name + "/", usedBy, prefabStack, pending));
                i++;
            }
        }

        return obj;
    }

    // A contained prefab used switched off ("active": false) is built only when it is first switched
    // on (or asked with SceneObject.BuildDeferred): the gameplay scene holds forty stages and plays
    // one. Until then it is an empty object with the use's name, tag and pose.
    private bool Defers(JsonElement use, string prefabFile) =>
        IsContained?.Invoke(prefabFile) == true &&
        use.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False;

    // Builds a use left for later into its placeholder, as the scene's build would have: the same
    // places in messages, paths bound from the scene's top level. A broken file, or a path in it
    // that leads nowhere, leaves the placeholder empty with BrokenContent, as a broken stage does
    // at a scene's build; values out of range are said once, as the scene's are.
    private void BuildLater(SceneObject into, JsonElement use, string file, string place, string parentPath, string usedBy, List<string> prefabStack, string? instanceName)
    {
        var scene = into.Scene;
        var (problems, warnings) = (_problems, _warnings);
        _problems = scene?.ContentProblems ?? [];
        _warnings = scene?.ContentWarnings ?? [];
        var warned = _warnings.Count;
        try
        {
            var pending = new List<Binding>();
            into.TakeContentOf(BuildObject(use, file, place, parentPath, usedBy, prefabStack, pending, instanceName, defer: false));
            var roots = scene is not null ? scene.Roots.ToList() : [Top(into)];
            try
            {
                foreach (var binding in pending)
                    Bind(binding, roots);
            }
            catch (SceneLoadException x)
            {
                into.DropContent();
                _problems.Add(x.Message);
                var prefab = use.TryGetProperty("prefab", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : into.Name;
                into.AddComponent(new BrokenContent { File = prefab.EndsWith(".json", StringComparison.Ordinal) ? prefab : prefab + ".json", Reason = x.Message });
            }

            if (scene?.Runtime is { } runtime)
                runtime.Scenes.ReportWarnings(_warnings.Skip(warned));
        }
        finally
        {
            (_problems, _warnings) = (problems, warnings);
        }
    }

    private static SceneObject Top(SceneObject obj)
    {
        while (obj.Parent is not null)
            obj = obj.Parent;
        return obj;
    }

    private SceneObject BuildPrefab(string prefabFile, string file, string place, string parentPath, List<string> prefabStack, List<Binding> pending, string? name)
    {
        JsonDocument doc;
        try
        {
            doc = Document(prefabFile);
        }
        catch (SceneLoadException x)
        {
            throw new SceneLoadException($"{file}: {place}: prefab {x.Message}", x);
        }

        prefabStack.Add(prefabFile);
        var obj = BuildObject(doc.RootElement, prefabFile, "prefab root", parentPath, $" (in prefab used by {file}: {place})", prefabStack, pending, name);
        prefabStack.RemoveAt(prefabStack.Count - 1);
        return obj;
    }

    // Tag, active flag, position and rotation: what a use of an object (or of a prefab) sets on it.
    private void ApplyPlacement(SceneObject obj, JsonElement e, string file, string place)
    {
        if (e.TryGetProperty("tag", out var tag))
            obj.Tag = ReadString(tag, file, place, "tag");
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Error(file, place, "\"active\" must be true or false");
            obj.SetActive(active.GetBoolean());
        }

        if (e.TryGetProperty("position", out var pos))
        {
            var at = ReadVector3(pos, file, place + ", position");
            if (MathF.Abs(at.X) <= MaxPosition && MathF.Abs(at.Y) <= MaxPosition && MathF.Abs(at.Z) <= MaxPosition)
                obj.LocalPosition = at;
            else
                Warn(file, place + ", position", $"{Show(pos)} is out of range (each of x, y, z within ±{MaxPosition:0} m); using {Show(obj.LocalPosition)}");
        }
        if (e.TryGetProperty("rotation", out var rot))
            obj.LocalRotation = EulerDegrees(ReadVector3(rot, file, place + ", rotation"));
    }

    private void BuildComponent(SceneObject obj, JsonElement c, string file, string place, List<Binding> pending, List<Component> fromPrefab)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Error(file, place, "a component needs a \"type\" string");
        var typeName = typeElement.GetString()!;
        var cplace = $"{place}, component {typeName}";
        if (!_types.TryGet(typeName, out var type, out var why))
            throw Error(file, cplace, why);

        // A prefab instance that names a component the prefab already has sets fields on that one.
        var existing = fromPrefab.Find(x => x.GetType() == type);
        if (existing is not null)
            fromPrefab.Remove(existing);
        var component = existing ?? obj.AddComponent((Component)Activator.CreateInstance(type!)!);

        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type")
                continue;
            var field = type!.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsInitOnly)
                throw Error(file, cplace, $"unknown field \"{p.Name}\"");
            pending.Add(new Binding(component, field, p.Value.Clone(), file, $"{cplace}, field {p.Name}"));
        }
    }

    private void Bind(Binding b, List<SceneObject> roots)
    {
        var value = Convert(b.Value, b.Field.FieldType, b, roots);
        if (OutOfRange(value))
        {
            Warn(b.File, b.Place, $"{Show(b.Value)} is out of range (at most ±{MaxFieldValue:0}); using the default {Show(b.Field.GetValue(b.Component))}");
            return;
        }

        b.Field.SetValue(b.Component, value);
    }

    private static bool OutOfRange(object? value) => value switch
    {
        float f => MathF.Abs(f) > MaxFieldValue,
        double d => !double.IsFinite(d) || Math.Abs(d) > MaxFieldValue,
        Vector3 v => MathF.Abs(v.X) > MaxFieldValue || MathF.Abs(v.Y) > MaxFieldValue || MathF.Abs(v.Z) > MaxFieldValue,
        Vector2 v => MathF.Abs(v.X) > MaxFieldValue || MathF.Abs(v.Y) > MaxFieldValue,
        _ => false,
    };

    // A value that makes no sense is said once and replaced by the default; the scene still loads.
    private void Warn(string file, string place, string reason) => _warnings?.Add($"{file}: {place}: {reason}");

    private static string Show(object? value) => value switch
    {
        Vector3 v => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]"),
        Vector2 v => FormattableString.Invariant($"[{v.X}, {v.Y}]"),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };

    private object? Convert(JsonElement v, Type t, Binding b, List<SceneObject> roots)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || underlying is not null)
                return null;
            throw Error(b.File, b.Place, $"null is not a {Describe(t)}");
        }

        t = underlying ?? t;
        try
        {
            if (t == typeof(string))
                return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Mismatch(v, t, b);
            if (t == typeof(bool))
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Mismatch(v, t, b);
            if (t == typeof(int))
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Mismatch(v, t, b);
            if (t == typeof(long))
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Mismatch(v, t, b);
            if (t == typeof(float))
                return v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble()) ? (float)v.GetDouble() : throw Mismatch(v, t, b);
            if (t == typeof(double))
                return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Mismatch(v, t, b);
            if (t.IsEnum)
            {
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var en) && Enum.IsDefined(t, en!))
                    return en;
                throw Error(b.File, b.Place, $"expected one of {string.Join(", ", Enum.GetNames(t))}, found {Show(v)}");
            }

            if (t == typeof(Vector3))
                return ReadVector3(v, b.File, b.Place);
            if (t == typeof(Vector2))
            {
                var a = ReadFloats(v, 2, b.File, b.Place);
                return new Vector2(a[0], a[1]);
            }

            if (t == typeof(Quaternion))
                return EulerDegrees(ReadVector3(v, b.File, b.Place));
            if (t == typeof(Color))
                return v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString(), out var col) ? col : throw Mismatch(v, t, b);
            if (t == typeof(SceneObject))
                return ResolvePath(v, b, roots);
            if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && v.ValueKind == JsonValueKind.String))
            {
                var target = ResolvePath(v, b, roots);
                var comp = target.GetComponent(t);
                return comp ?? throw Error(b.File, b.Place, $"'{target.Path}' has no {t.Name} component");
            }

            if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (v.ValueKind != JsonValueKind.Array)
                    throw Mismatch(v, t, b);
                var itemType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
                var index = 0;
                foreach (var item in v.EnumerateArray())
                {
                    list.Add(Convert(item, itemType, b with { Place = $"{b.Place}[{index}]" }, roots));
                    index++;
                }

                if (!t.IsArray)
                    return list;
                var array = Array.CreateInstance(itemType, list.Count);
                list.CopyTo(array, 0);
                return array;
            }
        }
        catch (FormatException)
        {
            throw Mismatch(v, t, b);
        }

        throw Error(b.File, b.Place, $"fields of type {t.Name} cannot be set from a file");
    }

    private static SceneObject ResolvePath(JsonElement v, Binding b, List<SceneObject> roots)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw Error(b.File, b.Place, $"expected a path to an object, found {Show(v)}");
        var path = v.GetString()!;
        var parts = path.Split('/');
        // null stands for the scene's top level: where an absolute path starts and ".." of a root leads.
        SceneObject? current = b.Component.SceneObject;
        var start = 0;
        if (path.StartsWith('/'))
        {
            current = null;
            start = 1;
        }

        for (var i = start; i < parts.Length; i++)
        {
            var step = parts[i];
            if (step is "" or ".")
                continue;
            if (step == "..")
            {
                current = current is null
                    ? throw Error(b.File, b.Place, $"path \"{path}\" goes above the top of the scene")
                    : current.Parent;
                continue;
            }

            current = current is null
                ? Only(roots.Where(r => r.Name == step).ToList(), step, "the scene's top level", path, b)
                : Only(current.Children.Where(c => c.Name == step).ToList(), step, $"'{current.Path}'", path, b);
        }

        return current ?? throw Error(b.File, b.Place, $"path \"{path}\" names the top of the scene, not an object");
    }

    private static SceneObject Only(List<SceneObject> found, string step, string where, string path, Binding b) => found.Count switch
    {
        1 => found[0],
        0 => throw Error(b.File, b.Place, $"path \"{path}\" resolves to nothing: no '{step}' under {where}"),
        _ => throw Error(b.File, b.Place, $"path \"{path}\" is ambiguous: {found.Count} objects named '{step}' under {where}"),
    };

    private static Vector3 ReadVector3(JsonElement v, string file, string place)
    {
        var a = ReadFloats(v, 3, file, place);
        return new Vector3(a[0], a[1], a[2]);
    }

    private static float[] ReadFloats(JsonElement v, int count, string file, string place)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Error(file, place, $"expected an array of {count} numbers, found {Show(v)}");
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite((float)item.GetDouble()))
                throw Error(file, place, $"expected an array of {count} numbers, found {Show(v)}");
            result[i++] = (float)item.GetDouble();
        }

        return result;
    }

    private static string ReadString(JsonElement v, string file, string place, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(file, place, $"\"{key}\" must be a string, found {Show(v)}");

    /// <summary>Rotation from Euler angles in degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion EulerDegrees(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    private static SceneLoadException Mismatch(JsonElement v, Type t, Binding b) =>
        Error(b.File, b.Place, $"expected {Describe(t)}, found {Show(v)}");

    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(int) || t == typeof(long) ? "a whole number"
        : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a string"
        : t == typeof(Color) ? "a colour \"#RRGGBB\" or \"#RRGGBBAA\""
        : t.Name;

    private static string Show(JsonElement v)
    {
        var text = v.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    private static SceneLoadException Error(string file, string place, string reason) =>
        new($"{file}: {place}: {reason}");

    private readonly record struct Binding(Component Component, FieldInfo Field, JsonElement Value, string File, string Place);
}
