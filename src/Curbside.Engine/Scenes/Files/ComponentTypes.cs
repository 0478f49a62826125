using System.Reflection;

namespace Curbside.Engine.Scenes.Files;

/// <summary>Component classes that scene files may name, by class name (or full name where two share one).</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || !type.IsSubclassOf(typeof(Component)) || type.GetConstructor(Type.EmptyTypes) is null)
                    continue;
                // A short name shared by two classes is ambiguous; the full name still works.
                _byName[type.Name] = _byName.ContainsKey(type.Name) ? null : type;
                if (type.FullName is { } full)
                    _byName[full] = type;
            }
        }
    }

    public bool TryGet(string name, out Type? type, out string error)
    {
        if (_byName.TryGetValue(name, out type))
        {
            error = type is null ? $"component type \"{name}\" is ambiguous; use its full name" : "";
            return type is not null;
        }

        error = $"unknown component type \"{name}\"";
        return false;
    }
}
