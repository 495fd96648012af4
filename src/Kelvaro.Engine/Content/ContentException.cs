/*
 * Carries a content problem both as a finished message line and as its separate parts, so a
 * catcher can compare File, ObjectPath and Field before rewording it, as the store's asset
 * converter does.
 */
namespace Kelvaro.Engine.Content;

/// <summary>A problem in a content file, told as one line naming the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem)
        : base(Format(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public ContentException() : this("", null, null, "content error") { }

    public ContentException(string message) : this("", null, null, message) { }

    /// <summary>
    /// Hands the message to the base class as it stands, bypassing Format, so no "content: " prefix
    /// is added.
    /// </summary>
    public ContentException(string message, Exception inner) : base(message, inner)
    {
        File = "";
        Problem = message;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; }

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        // File "a.json", path "Barn" and field "tag" give "a.json: object 'Barn', field 'tag':
        // problem"; an empty path or field is left out.
        var s = new System.Text.StringBuilder(file.Length == 0 ? "content" : file);
        if (!string.IsNullOrEmpty(objectPath)) s.Append(": object '").Append(objectPath).Append('\'');
        if (!string.IsNullOrEmpty(field)) s.Append(string.IsNullOrEmpty(objectPath) ? ": field '" : ", field '").Append(field).Append('\'');
        s.Append(": ").Append(problem);
        return s.ToString();
    }
}
