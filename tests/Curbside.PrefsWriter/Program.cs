using System.Globalization;
using Curbside.Engine.Preferences;
using Curbside.PrefsWriter;

// Usage: Curbside.PrefsWriter <file> <keys>
// Loads the file like the game does, then saves forever: every round writes "Round" = n and
// each key "K<i>" = WriterValues.For(n, i). After each completed save it prints "saved <n>".
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var keys))
{
    Console.Error.WriteLine("usage: Curbside.PrefsWriter <file> <keys>");
    return 2;
}

var store = new PreferencesStore(new PreferencesFile(args[0], line => Console.Error.WriteLine(line)));
store.LoadFromPersistence();
for (var round = store.GetInt("Round") + 1; ; round++)
{
    store.SetInt("Round", round);
    for (var i = 0; i < keys; i++)
        store.SetInt(WriterValues.Key(i), WriterValues.For(round, i));
    store.Save();
    if (store.IsDirty)
        return 1;
    Console.Out.WriteLine("saved " + round.ToString(CultureInfo.InvariantCulture));
}
