namespace Kelvaro.Testing;

/// <summary>A content folder in the temporary directory, written by a test or a benchmark and removed by Dispose.</summary>
public class ContentFolder : IDisposable
{
    /// <summary>Writes <paramref name="project"/> as project.json, then the files (content path → text).</summary>
    public ContentFolder(TestProject project, IEnumerable<KeyValuePair<string, string>>? files = null, string prefix = "kelvaro-content-")
    {
        ArgumentNullException.ThrowIfNull(project);
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("project.json", project.ToJson());
        if (files is not null)
            foreach (var (rel, text) in files) Write(rel, text);
    }

    public string Root { get; }

    /// <summary>The full path of a content path; one that would leave the folder is refused.</summary>
    public string PathOf(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is not a path inside the content folder", nameof(relative));
        return full;
    }

    public void Write(string relative, string text) => File.WriteAllText(Prepare(relative), text);

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(Prepare(relative), bytes);

    public virtual void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    private string Prepare(string relative)
    {
        string full = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }
}
