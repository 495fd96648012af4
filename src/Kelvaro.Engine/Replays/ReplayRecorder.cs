using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// Records a played session as it goes: it stands between the host's input and the engine and keeps what each frame
/// read, while the host tells it each frame's time, size and wall clock and the focus changes between frames. Each frame
/// is written when the next one begins (or at <see cref="Flush"/>), so the frame a crash happened in is in the file. A
/// file that cannot be written costs one warning and the recording, never the game.
/// </summary>
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    /// <summary>A session longer than this goes on unrecorded: the file of a day's play stays small.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const int FramesBetweenFlushes = 60;

    private static readonly RawInput Empty = new();

    private readonly Action<string> warn;
    private readonly List<bool> focusBefore = new();
    private IInputSource? inner;
    private ReplayWriter? writer;
    private FileStream? stream;
    private readonly ReplayFrame pending = new(); // one frame object for the whole session: recording allocates nothing a frame
    private bool hasPending;

    public ReplayRecorder(string file, Action<string> warn)
    {
        FilePath = file;
        this.warn = warn;
    }

    /// <summary>The file the session is recorded to.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Runs when the recording begins, before the file is made: the host makes room in the folder then, so that a run
    /// that ends before its first scene (content that cannot be opened) deletes no older recording. What it throws is a
    /// failed write.
    /// </summary>
    public Action? BeforeBegin { get; init; }

    /// <summary>True while frames are written (from <see cref="Begin"/> until the end or a failed write).</summary>
    public bool Recording => writer is not null;

    /// <summary>The host's own input, which the engine reads through the recorder.</summary>
    public IInputSource Wrap(IInputSource source)
    {
        inner = source;
        return this;
    }

    /// <summary>Opens the file with the session's start; the engine has been made and its first scene has not started.</summary>
    public void Begin(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        try
        {
            BeforeBegin?.Invoke();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            stream = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 16384);
            writer = new ReplayWriter(stream, header);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>The window gained or lost the focus (between frames).</summary>
    public void FocusChanged(bool focused) => focusBefore.Add(focused);

    /// <summary>A frame of <paramref name="delta"/> seconds begins, <paramref name="clock"/> seconds of wall clock after the last.</summary>
    public void BeginFrame(float delta, double clock, int width, int height)
    {
        WritePending();
        if (writer is null) return;
        (pending.Delta, pending.Clock, pending.Width, pending.Height) = (delta, clock, width, height);
        pending.Focus.Clear();
        pending.Focus.AddRange(focusBefore);
        focusBefore.Clear();
        pending.CaptureInput(Empty); // a frame that reads no input (the engine skips it without focus) records none
        hasPending = true;
    }

    public void Poll(RawInput into)
    {
        inner?.Poll(into);
        if (hasPending) pending.CaptureInput(into);
    }

    /// <summary>Writes what was recorded so far to the file (the frame in progress too).</summary>
    public void Flush()
    {
        WritePending();
        try
        {
            writer?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        Flush();
        Close();
    }

    private void WritePending()
    {
        if (!hasPending || writer is null) return;
        hasPending = false;
        try
        {
            writer.Write(pending);
            if (writer.FramesWritten % FramesBetweenFlushes == 0) writer.Flush();
            if (stream!.Position > MaxFileBytes)
            {
                warn($"The replay of this session stops here: '{FilePath}' has reached {MaxFileBytes / (1024 * 1024)} MB.");
                Close();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        warn($"This session is not recorded: '{FilePath}' cannot be written: {e.Message}");
        Close();
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the warning was given when the write failed
        }
        writer = null;
        stream = null;
        hasPending = false;
    }
}
