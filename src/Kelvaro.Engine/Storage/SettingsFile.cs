using System.Globalization;
using System.Text;

namespace Kelvaro.Engine.Storage;

/// <summary>
/// Reading a small file the game keeps for the player (the preferences, the window's size) without ever making things
/// worse: what a write killed half-way left behind is cleared, a file the game may not read or write is left exactly as
/// it is, and only a file that was read and found damaged may be set aside.
/// </summary>
public static class SettingsFile
{
    /// <summary>Far more than the game ever writes; a larger file is damaged, and is not read into memory.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Called before the file is opened for reading ("read"); tests throw from it.</summary>
    internal static Action<string>? FaultHook { get; set; }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// What is at <paramref name="path"/>. Temporary files of earlier writes that were cut off (their process is gone)
    /// are removed first.
    /// </summary>
    public static SettingsRead Read(string path)
    {
        string full = Path.GetFullPath(path);
        AtomicFile.RemoveStaleTemporaries(full);
        if (Directory.Exists(full)) return new SettingsRead(null, "it is a folder, not a file", LeftAlone: true);
        if (!File.Exists(full)) return new SettingsRead(null, null, LeftAlone: false);
        bool readOnly;
        byte[] bytes;
        try
        {
            FaultHook?.Invoke("read");
            readOnly = (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0;
            using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            if (f.Length > MaxBytes)
                return new SettingsRead(null, string.Create(CultureInfo.InvariantCulture, $"the file holds {f.Length} bytes, more than the {MaxBytes} it may"), readOnly);
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read is not known to be damaged: it is not touched.
            return new SettingsRead(null, "it cannot be read: " + e.Message, LeftAlone: true);
        }
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return new SettingsRead(StrictUtf8.GetString(span), null, readOnly);
        }
        catch (DecoderFallbackException)
        {
            return new SettingsRead(null, "the file is not UTF-8 text", readOnly);
        }
    }

    /// <summary>
    /// Moves a damaged file aside to <c>path.broken-yyyyMMdd-HHmmss</c> (with a number when that exists) and returns the
    /// new name, or null with the reason when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, Func<DateTime> now, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(now);
        string full = Path.GetFullPath(path);
        string baseName = full + ".broken-" + now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = baseName;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{baseName}-{n}";
        try
        {
            File.Move(full, aside);
            failure = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }
}

/// <summary>
/// What a settings file held: its text, or why there is none. <see cref="LeftAlone"/> says the game must not write the
/// file (it is read-only, cannot be read, or is a folder); its changes then stay in memory.
/// </summary>
public readonly record struct SettingsRead(string? Text, string? Problem, bool LeftAlone);
