/*
 * Parses the JSON example in docs/animation-format.md with the real reader, so a change to the
 * format or to the document that leaves the two apart fails here.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Tests.Animation;

public sealed class AnimationFormatDocTests
{
    [Fact]
    public void The_example_in_the_format_document_is_a_valid_controller()
    {
        // Climbs from the test binaries towards the root until docs is found; passing the root
        // gives null.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "docs", "animation-format.md"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string doc = File.ReadAllText(Path.Combine(dir, "docs", "animation-format.md"));
        int start = doc.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string json = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];
        var loaded = new List<string>();

        // Sprites are stubbed, so only the paths matter and no image files are needed.
        var controller = AnimatorControllerReader.Parse("animations/doc.json", json, p =>
        {
            loaded.Add(p);
            return new Sprite(p, p, 10, 10, 100);
        });

        Assert.Equal(["idle", "walk", "hurt"], controller.StateNames(0));
        Assert.Equal([("idle", 0.25f), ("walk", 0.5f), ("hurt", 0.4f)], controller.Clips.Select(c => (c.Name, c.Length)));
        Assert.Equal(4, loaded.Count);
    }
}
