using System.Globalization;
using Kelvaro.Engine.Storage;

namespace Kelvaro.PrefsChurn;

/// <summary>
/// Opens the preferences file named by its one argument and, from the count stored there on, changes and saves them
/// until it is killed. Before each save it prints "change N" and after it "saved N" on standard output, so whoever
/// kills it knows which states the file may hold: the one before the last change it announced, or the one after.
/// Each change writes the count "n" and a text "s" whose length follows the count, so a mixed file would show.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is not [string path]) return 64;
        var store = PreferenceStore.Open(path, null);
        var output = Console.Out;
        for (int n = store.GetInt("n") + 1; ; n++)
        {
            store.SetInt("n", n);
            store.SetString("s", TextFor(n));
            store.SetFloat("f", n * 0.5f);
            output.WriteLine("change " + n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
            store.Flush();
            output.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    /// <summary>The text stored with count <paramref name="n"/>: long enough that a write takes a while.</summary>
    public static string TextFor(int n) => new((char)('a' + n % 26), 2000 + n % 3000);
}
