using System.Globalization;
using SkiaSharp;

namespace Kelvaro.Tools.LookDiff;

/// <summary>
/// Compares two screenshots pixel by pixel: <c>look-diff BEFORE.png AFTER.png [TOLERANCE]</c>. Prints the largest
/// difference of any channel, the mean difference, how many pixels differ by more than the tolerance (default 2 of 255)
/// and the box they lie in. Exits 0 when none does, 1 when some do, 2 when the pictures cannot be compared.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: look-diff BEFORE.png AFTER.png [TOLERANCE]");
            return 2;
        }
        int tolerance = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2;
        using var a = Read(args[0]);
        using var b = Read(args[1]);
        if (a is null || b is null) return 2;
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"look-diff: the sizes differ ({a.Width}x{a.Height} and {b.Width}x{b.Height})");
            return 2;
        }
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int max = 0, over = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        long sum = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                int v = Math.Abs(pa[i + c] - pb[i + c]);
                sum += v;
                d = Math.Max(d, v);
            }
            max = Math.Max(max, d);
            if (d <= tolerance) continue;
            over++;
            int x = i / 4 % a.Width, y = i / 4 / a.Width;
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }
        double mean = (double)sum / (pa.Length / 4 * 3);
        string box = over > 0 ? $", within ({x0},{y0})-({x1},{y1})" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(args[1])}: {a.Width}x{a.Height}, largest difference {max}, mean {mean:0.0000}, {over} pixels ({100.0 * over / (pa.Length / 4):0.000} %) over {tolerance}{box}"));
        return over == 0 ? 0 : 1;
    }

    private static SKBitmap? Read(string path)
    {
        using var decoded = SKBitmap.Decode(path);
        if (decoded is null)
        {
            Console.Error.WriteLine($"look-diff: '{path}' is not a picture");
            return null;
        }
        var rgba = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        decoded.CopyTo(rgba, SKColorType.Rgba8888);
        return rgba;
    }
}
