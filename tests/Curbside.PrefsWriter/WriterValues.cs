using System.Globalization;

namespace Curbside.PrefsWriter;

/// <summary>The values the writer stores, so a reader can tell a complete round from a torn one.</summary>
internal static class WriterValues
{
    public static string Key(int index) => "K" + index.ToString("D4", CultureInfo.InvariantCulture);

    // Differs per round and per key, and spans the sign, so a mixed or cut file cannot pass.
    public static int For(int round, int index) => unchecked((round * 7919) + (index * 104729) - 1_000_000_000);
}
