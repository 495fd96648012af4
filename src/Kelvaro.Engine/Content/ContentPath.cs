namespace Kelvaro.Engine.Content;

/// <summary>Content-relative paths ("sprites/parts/carrot.svg"), kept inside the content folder.</summary>
public static class ContentPath
{
    /// <summary>The full path for a relative content path, or null when it is not a plain path inside the folder.</summary>
    public static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        if (relative.Contains('\\', StringComparison.Ordinal) || relative.Contains('\0', StringComparison.Ordinal)) return null;
        if (Path.IsPathRooted(relative)) return null;
        foreach (var part in relative.Split('/'))
            if (part is "" or "." or "..") return null;
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}
