namespace Kelvaro.Desktop.Tests.Support;

/// <summary>
/// Reads the peak level of a WAV file as OpenAL Soft's wave writer leaves it: the chunk sizes may still be the
/// placeholders of a file that was never finalised, so the data chunk is read to the end of the file.
/// </summary>
public static class WaveFile
{
    public static (int Channels, int Rate, double Peak, long Frames) Measure(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') throw new InvalidDataException("not a RIFF file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            uint size = BitConverter.ToUInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24); // the sub-format GUID starts with the tag
            }
            else if (id == "data")
            {
                int end = size == uint.MaxValue || body + (long)size > b.Length ? b.Length : body + (int)size;
                return (channels, rate, Peak(b, body, end, format, bits), (end - body) / Math.Max(1, channels * bits / 8));
            }
            pos = body + (int)Math.Min(size, (uint)(b.Length - body)) + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static double Peak(byte[] b, int start, int end, int format, int bits)
    {
        double peak = 0;
        if (format == 3 && bits == 32)
        {
            for (int i = start; i + 4 <= end; i += 4) peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(b, i)));
        }
        else if (format == 1 && bits == 16)
        {
            for (int i = start; i + 2 <= end; i += 2) peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(b, i) / 32768.0));
        }
        else
        {
            throw new InvalidDataException($"format {format} with {bits} bits is not read here");
        }
        return peak;
    }
}
