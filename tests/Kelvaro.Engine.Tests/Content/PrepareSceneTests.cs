/*
 * Checks that reading a scene ahead with PrepareScene lets the later build do without the asset
 * files, and does not change the error a bad asset ends in. TestWorld.Create hands the content
 * store to the assets callback before it builds scene 'Empty', so the tests do their reading
 * ahead, and the deleting of files, in that callback. What the finished world holds, or the
 * exception wrapped by the one Create throws, then shows what the reading ahead did.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Content;

/// <summary>Reading a scene ahead loads the assets its fields name, and leaves every problem for the build to report.</summary>
public sealed class PrepareSceneTests
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"/>""";

    /// <summary>
    /// With two dollar signs {{sprite}} is the hole and single braces stay JSON. The nesting under
    /// 'level' gives the sprite's owner the path 'level/tree', which the error test expects.
    /// </summary>
    private static string Scene(string sprite) => $$"""
        { "objects": [ { "name": "level", "children": [
            { "name": "tree", "components": [ { "type": "SpriteRenderer", "Sprite": "{{sprite}}" } ] },
            { "name": "music", "components": [ { "type": "AudioSource", "Clip": "music/song.wav" } ] } ] } ] }
        """;

    /// <summary>Reads the scene ahead, then deletes the asset files: the build finds what was read ahead or fails on the missing file.</summary>
    private static Action<ContentStore> PreparedThenDeleted(params string[] deleted) => store =>
    {
        // The file table holds text, so the sound is written here as bytes; the table's
        // 'music/.keep' entry is what provides the folder. The song must be on disk before
        // PrepareScene runs, and the deletions must come after it.
        File.WriteAllBytes(Path.Combine(store.Root, "music", "song.wav"), TestWav.Silence(0.25f));
        store.PrepareScene("Empty");
        foreach (string file in deleted) File.Delete(Path.Combine(store.Root, file));
    };

    [Fact]
    public void The_build_takes_the_sprites_and_sounds_read_ahead()
    {
        var files = new Dictionary<string, string> { ["scenes/Empty.json"] = Scene("sprites/tree.svg"), ["sprites/tree.svg"] = Svg, ["music/.keep"] = "" };
        using var w = TestWorld.Create(files, assets: PreparedThenDeleted("sprites/tree.svg", "music/song.wav"));

        var sprite = w.Object("tree").GetComponent<SpriteRenderer>()!.Sprite;
        Assert.NotNull(sprite);
        Assert.Equal((40f, 20f), (sprite.PixelWidth, sprite.PixelHeight));
        var clip = w.Object("music").GetComponent<AudioSource>()!.Clip;
        Assert.NotNull(clip);
        Assert.Equal(0.25f, clip.Length, 3);
    }

    [Theory]
    [InlineData("sprites/none.svg", "the file does not exist")]
    [InlineData("sprites/bad.svg", "not an SVG file")]
    public void A_problem_read_ahead_is_reported_by_the_build_as_without_it(string sprite, string problem)
    {
        var files = new Dictionary<string, string> { ["scenes/Empty.json"] = Scene(sprite), ["sprites/bad.svg"] = "<html/>", ["music/.keep"] = "" };

        var ahead = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(files, assets: PreparedThenDeleted()));
        // The same content without reading ahead supplies the message that the prepared run has to
        // match exactly.
        var without = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(files, assets: store =>
            File.WriteAllBytes(Path.Combine(store.Root, "music", "song.wav"), TestWav.Silence(0.25f))));

        var e = Assert.IsType<ContentException>(ahead.InnerException);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Equal("level/tree", e.ObjectPath);
        Assert.Equal(Assert.IsType<ContentException>(without.InnerException).Message, e.Message);
    }

    [Fact]
    public void A_scene_that_does_not_exist_or_does_not_parse_is_left_alone()
    {
        var files = new Dictionary<string, string> { ["scenes/Broken.json"] = "{ \"objects\": [ " };
        using var w = TestWorld.Create(files, assets: store =>
        {
            // An exception from one of these calls would escape through Create and fail the test:
            // a name with no file, JSON that ends inside its array, and a name that climbs out of
            // the folder.
            store.PrepareScene("Nowhere");
            store.PrepareScene("Broken");
            store.PrepareScene("../outside");
        });
        var e = Assert.Throws<ContentException>(() => w.Runtime.Content.BuildScene("Broken"));
        Assert.Equal("scenes/Broken.json", e.File);
    }
}
