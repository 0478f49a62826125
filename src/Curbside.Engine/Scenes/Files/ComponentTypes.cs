using System.Reflection;

namespace Curbside.Engine.Scenes.Files;

/// <summary>Component classes that scene files may name, by class name (or full name where two share one).</summary>
public sealed class ComponentTypes
{
    // Looking through every type of a fresh process takes a while: the scene files are read meanwhile.
    private readonly Task<Dictionary<string, Type?>> _scan;

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var list = assemblies.Distinct().ToList();
        _scan = Task.Run(() => Scan(list));
    }

    private static Dictionary<string, Type?> Scan(List<Assembly> assemblies)
    {
        var byName = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || !type.IsSubclassOf(typeof(Component)) || type.GetConstructor(Type.EmptyTypes) is null)
                    continue;
                // A short name shared by two classes is ambiguous; the full name still works.
                byName[type.Name] = byName.ContainsKey(type.Name) ? null : type;
                if (type.FullName is { } full)
                    byName[full] = type;
            }
        }

        return byName;
    }

    public bool TryGet(string name, out Type? type, out string error)
    {
        if (_scan.GetAwaiter().GetResult().TryGetValue(name, out type))
        {
            error = type is null ? $"component type \"{name}\" is ambiguous; use its full name" : "";
            return type is not null;
        }

        error = $"unknown component type \"{name}\"";
        return false;
    }
}
