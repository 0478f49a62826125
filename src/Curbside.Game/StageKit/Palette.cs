/*
 * Resolves colour names to hex strings through one fixed table that is only read once built.
 */
namespace Curbside.Game.StageKit;

/// <summary>The colours stage files name instead of writing "#RRGGBB".</summary>
internal static class Palette
{
    /// <summary>
    /// Ordinal keys match by exact case: "grass" is found, "Grass" is not.
    /// </summary>
    private static readonly Dictionary<string, string> ByName = new(StringComparer.Ordinal)
    {
        ["asphalt"] = "#3A3D42",
        ["asphalt-light"] = "#4A4E55",
        ["grass"] = "#5E8C4A",
        ["concrete"] = "#9A9A96",
        ["wall"] = "#B9B2A6",
        ["white"] = "#F2F2EE",
        ["yellow"] = "#F2C230",
        ["kerb"] = "#D23C32",
        ["cone"] = "#FF7A1A",
        ["building"] = "#C9B79C",
    };

    public static IEnumerable<string> Names => ByName.Keys;

    /// <summary>
    /// On false, hex is null despite its non-nullable type, so check the result first.
    /// </summary>
    public static bool TryGet(string name, out string hex) => ByName.TryGetValue(name, out hex!);
}
