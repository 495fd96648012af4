namespace Kelvaro.Engine.Replays;

/// <summary>
/// How a recorded session started: the scene, the seed, the window's size, the wall clock, whether the developer keys
/// worked and the developers' overlays were shown (--dev), and the preferences it began with (the progress and
/// settings the game read).
/// </summary>
public sealed record ReplayHeader(
    string Source,
    string Scene,
    int Seed,
    int Width,
    int Height,
    DateTime ClockStart,
    bool DeveloperKeys,
    bool DeveloperOverlays,
    IReadOnlyDictionary<string, object> Prefs)
{
    /// <summary>What the first line of a replay file says it is.</summary>
    public const string Format = "kelvaro-replay";

    /// <summary>The version this program writes and reads; a file of another version is refused with one line.</summary>
    public const int Version = 1;

    /// <summary>A session played in the window.</summary>
    public const string PlaySource = "play";

    /// <summary>A session made by <c>kelvaro monkey</c>.</summary>
    public const string MonkeySource = "monkey";
}
