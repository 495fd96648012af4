/*
 * Silence builds a complete WAV file in memory, and Write stores it below a content root, creating
 * the directory where needed and replacing an existing file.
 */
namespace Kelvaro.Game.Tests.core;

/// <summary>Small silent WAV files (16-bit mono, 8 kHz) of a given length, for playing-state tests.</summary>
internal static class TestWav
{
    public static byte[] Silence(float seconds)
    {
        const int rate = 8000;
        // The length is cut to whole samples before doubling, so the byte count stays even: 0.5 s
        // gives 4000 samples and 8000 bytes.
        int dataBytes = (int)(seconds * rate) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts what follows this field: 4 bytes for WAVE, 24 for the format chunk, 8 for the
        // data header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((ushort)2);
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        return ms.ToArray();
    }

    public static void Write(string contentRoot, string relative, float seconds)
    {
        string full = Path.Combine(contentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Silence(seconds));
    }
}
