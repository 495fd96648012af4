namespace Kelvaro.Engine.Replays;

/// <summary>A recorded session as read from its file.</summary>
/// <param name="CutShort">The file's last line was torn (the session ended without closing it); the frames before it play.</param>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayFrame> Frames, bool CutShort = false);
