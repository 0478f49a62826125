/*
 * Scans the assemblies once, at construction, and keeps one instance of each kind's expander for
 * later lookups by exact, case-sensitive kind.
 */
using System.Reflection;

namespace Curbside.Engine.Scenes.Files;

/// <summary>The <see cref="IContentExpander"/> classes of the given assemblies, by the kind they read.</summary>
public sealed class ContentExpanders
{
    private readonly Dictionary<string, IContentExpander> _byKind = new(StringComparer.Ordinal);

    public ContentExpanders(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                // Interfaces count as abstract, so IContentExpander itself is skipped here too.
                if (type.IsAbstract || !typeof(IContentExpander).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
                    continue;
                var expander = (IContentExpander)Activator.CreateInstance(type)!;
                // If two classes report the same kind, the one scanned later replaces the earlier.
                _byKind[expander.Kind] = expander;
            }
        }
    }

    public IEnumerable<string> Kinds => _byKind.Keys;

    public bool TryGet(string kind, out IContentExpander? expander) => _byKind.TryGetValue(kind, out expander);
}
