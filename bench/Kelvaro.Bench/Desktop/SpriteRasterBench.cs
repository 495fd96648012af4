/*
 * Times turning one SVG disc into pixels at three sizes, and separately the choice of a size
 * bucket. Setup writes the markup to disk and loads it once, so file access stays outside the
 * timed methods.
 */
using BenchmarkDotNet.Attributes;
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Bench.Desktop;

/// <summary>What one rasterisation of a sprite costs at the sizes the window asks for (a snow ball from small to close up).</summary>
[MemoryDiagnoser]
public class SpriteRasterBench
{
    private const string Disc = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
          <defs><radialGradient id="g" cx="0.38" cy="0.35" r="0.7"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#bcd6ef"/></radialGradient></defs>
          <circle cx="50" cy="50" r="45" fill="url(#g)" stroke="#2b3a55" stroke-width="5"/>
        </svg>
        """;

    private string file = "";
    private SvgPicture? picture;

    [Params(64, 256, 1024)]
    public int Pixels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The name is fixed, so each run overwrites the file left by an earlier one.
        file = Path.Combine(Path.GetTempPath(), "kelvaro-bench-disc.svg");
        File.WriteAllText(file, Disc);
        picture = SvgPicture.Load(file);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        picture?.Dispose();
        File.Delete(file);
    }

    [Benchmark]
    public byte[] Rasterize() => picture!.Rasterize(Pixels, Pixels, pad: 1);

    /// <summary>
    /// The factor gives Bucket fractional input, such as 59.52 for 64 and 238.08 for 256.
    /// </summary>
    [Benchmark]
    public int Bucket() => RasterSize.Bucket(Pixels * 0.93f);
}
