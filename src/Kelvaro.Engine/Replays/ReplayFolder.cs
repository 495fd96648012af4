using System.Globalization;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// A folder beside the preferences that keeps the last few files of one kind (the replays of the last sessions, the last
/// crash reports), named by the local time they were made at so that their names sort by age.
/// </summary>
public sealed class ReplayFolder
{
    /// <summary>How many of each kind are kept.</summary>
    public const int Keep = 5;

    private readonly string prefix;
    private readonly string extension;

    public ReplayFolder(string path, string prefix, string extension)
    {
        Path = path;
        this.prefix = prefix;
        this.extension = extension;
    }

    public string Path { get; }

    /// <summary>The replays of played sessions, beside the preferences file.</summary>
    public static ReplayFolder Replays(string prefsFolder) => new(System.IO.Path.Combine(prefsFolder, "replays"), "session-", ".jsonl");

    /// <summary>The crash reports, beside the preferences file.</summary>
    public static ReplayFolder Crashes(string prefsFolder) => new(System.IO.Path.Combine(prefsFolder, "crashes"), "crash-", ".json");

    /// <summary>The files of this kind, oldest first.</summary>
    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(Path)) return [];
        return Directory.GetFiles(Path, prefix + "*" + extension).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Makes room for one more (the older ones beyond the last <see cref="Keep"/> − 1 are deleted) and names it. Throws what
    /// the file system throws when the folder cannot be made.
    /// </summary>
    public string NewFile(DateTime now)
    {
        MakeRoom();
        return NextName(now);
    }

    /// <summary>Makes the folder and deletes the older files beyond the last <see cref="Keep"/> − 1, so that one more fits.</summary>
    public void MakeRoom()
    {
        Directory.CreateDirectory(Path);
        var old = Files();
        for (int i = 0; i < old.Count - (Keep - 1); i++)
        {
            try
            {
                File.Delete(old[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an old file in use or locked stays; the next start tries again
            }
        }
    }

    /// <summary>The name a file made at <paramref name="now"/> gets (one not taken yet); nothing is made or deleted.</summary>
    public string NextName(DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string file = System.IO.Path.Combine(Path, prefix + stamp + extension);
        for (int n = 2; File.Exists(file); n++)
            file = System.IO.Path.Combine(Path, prefix + stamp + "_" + n.ToString(CultureInfo.InvariantCulture) + extension);
        return file;
    }
}
