namespace Kelvaro.Desktop.Platform;

/// <summary>
/// The short messages the game asks the platform to show (a shared text copied, achievements): each stays for
/// <see cref="Seconds"/> and fades out over its last <see cref="FadeSeconds"/>; at most <see cref="MaxShown"/> at once,
/// the newest at the bottom. Times are any clock in seconds.
/// </summary>
public sealed class NoticeBoard
{
    public const float Seconds = 3f;
    public const float FadeSeconds = 0.4f;
    public const int MaxShown = 3;

    private readonly List<(string Text, double Since)> notices = new();

    public void Show(string text, double now)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        notices.Add((text.Trim(), now));
        if (notices.Count > MaxShown) notices.RemoveRange(0, notices.Count - MaxShown);
    }

    /// <summary>The notices to draw now, oldest first, with their opacity; forgets those whose time is up.</summary>
    public void Visible(double now, List<(string Text, float Alpha)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        notices.RemoveAll(n => now - n.Since >= Seconds);
        foreach (var (text, since) in notices)
        {
            double left = Seconds - Math.Max(0, now - since);
            into.Add((text, (float)Math.Clamp(left / FadeSeconds, 0, 1)));
        }
    }
}
