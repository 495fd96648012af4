using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class ShrinkTrimTests
{
    /// <summary>Frames as "budget in MiB at second"; the seconds at which a trim ran.</summary>
    [Theory]
    [InlineData("4000@0 4000@1 60@2 60@4 60@5 60@6 60@9", "5")]        // a big shrink: one trim, once the caches let go
    [InlineData("60@0 4000@1 4000@5 4000@9", "")]                        // growing never trims
    [InlineData("100@0 60@1 60@9", "")]                                  // less than half as small: nothing worth it
    [InlineData("4000@0 1000@1 200@2 200@4.9 200@5 200@20", "5")]       // shrinking on: the trim waits for the last step
    [InlineData("4000@0 60@1 60@4 4000@5 60@6 60@9", "4,9")]            // each big shrink, one trim
    public void A_window_made_much_smaller_gives_its_memory_back_once(string frames, string trims)
    {
        var at = new List<double>();
        double now = 0;
        var trim = new ShrinkTrim(() => at.Add(now));
        foreach (string f in frames.Split(' '))
        {
            var parts = f.Split('@');
            now = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            trim.Frame(long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) << 20, now);
        }
        Assert.Equal(trims.Length == 0 ? [] : trims.Split(',').Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)), at);
        Assert.Equal(at.Count, trim.Trims);
    }
}
