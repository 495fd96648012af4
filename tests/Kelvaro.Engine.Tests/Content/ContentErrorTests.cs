/*
 * Checks that broken scenes, templates and component fields end in a one-line ContentException
 * naming the file, the object's path and the field. Most tests write small JSON files into a
 * TestWorld, whose creation fails with an InvalidOperationException that carries the
 * ContentException inside. Others run ContentChecker over a whole folder, where problems are
 * collected and the check goes on to the next file. One test builds a valid template instance to
 * show how overrides reach their components. The nested behaviours supply the fields, and the
 * failures, that the JSON aims at.
 */
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    public enum Size { Small, Big }

    /// <summary>
    /// Has one field for each kind of conversion under test: a number, an enum, an object reference
    /// and a sprite file. The field names are the JSON keys, so renaming one changes both the
    /// inputs and the expected messages.
    /// </summary>
    public sealed class Part : Behaviour
    {
        public float speed;
        public Size size;
        public SceneObject? other;
        public Kelvaro.Engine.Rendering.Sprite? picture;
    }

    /// <summary>A component that cannot be made, as one that reaches for a running engine in its constructor.</summary>
    public sealed class Grumpy : Behaviour
    {
        /// <summary>
        /// The text reappears word for word in the expected error lines, after the exception's type
        /// name.
        /// </summary>
        public Grumpy() => throw new InvalidOperationException("No engine is running: a host must create one first.");
    }

    /// <summary>A component whose field cannot take the value content gives it.</summary>
    public sealed class Picky : Behaviour
    {
        /// <summary>
        /// Content reaches this property under the key "Speed", and its setter throws whatever the
        /// value, so the failure comes from the assignment and not from reading the number.
        /// </summary>
        [ContentField]
        public float Speed
        {
            get => 0;
            set => throw new ArgumentOutOfRangeException(nameof(value), value, "too fast");
        }
    }

    /// <summary>
    /// Nests the component two objects deep so that messages must show a path, 'level/ball', and
    /// not just a name. With the $$ prefix only double braces are filled in; single ones are plain
    /// JSON.
    /// </summary>
    private static string SceneWith(string component) =>
        $$"""{ "objects": [ { "name": "level", "children": [ { "name": "ball", "components": [ {{component}} ] } ] } ] }""";

    /// <summary>
    /// An unknown type is reported with the type's own name as the field, as no field has been
    /// reached yet. In the last row a failing template is quoted inside the scene's message, so the
    /// reader sees both the place that uses it and the template's own error.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Wobbler" }""", "scenes/Empty.json: object 'level/ball', field 'Wobbler': unknown component type 'Wobbler'")]
    [InlineData("""{ "type": "Part", "speed": "fast" }""", "scenes/Empty.json: object 'level/ball', field 'Part.speed': expected a number")]
    [InlineData("""{ "type": "Part", "size": "Huge" }""", "scenes/Empty.json: object 'level/ball', field 'Part.size': unknown value 'Huge' (expected Small, Big)")]
    [InlineData("""{ "type": "Part", "other": { "ref": "level/nothing" } }""", "scenes/Empty.json: object 'level/ball', field 'Part.other': reference to 'level/nothing', but no object has that path")]
    [InlineData("""{ "type": "Part", "spede": 1 }""", "scenes/Empty.json: object 'level/ball', field 'Part.spede': Part has no field 'spede'")]
    [InlineData("""{ "type": "Part", "picture": "sprites/none.svg" }""", "scenes/Empty.json: object 'level/ball', field 'Part.picture': the file does not exist")]
    [InlineData("""{ "type": "Part", "picture": "../secret.svg" }""", "scenes/Empty.json: object 'level/ball', field 'Part.picture': not a path inside the content folder")]
    [InlineData("""{ "type": "Part", "other": { "prefab": "missing" } }""", "scenes/Empty.json: object 'level/ball', field 'Part.other': template 'missing' cannot be used: prefabs/missing.json: the file does not exist")]
    public void A_bad_field_is_one_line_naming_file_object_and_field(string component, string expected)
    {
        // Part has to be registered, or each row would stop at "unknown component type" before its
        // field was read.
        var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(
            new Dictionary<string, string> { ["scenes/Empty.json"] = SceneWith(component) }, r => r.Register<Part>()));
        var content = Assert.IsType<ContentException>(e.InnerException);
        Assert.Equal(expected, content.Message);
        // The checker prints one problem per line, so a line break inside a message would look
        // like a second problem.
        Assert.DoesNotContain('\n', content.Message);
    }

    /// <summary>
    /// The object is named even when its name is the thing missing: '(unnamed)' takes its place.
    /// Text that is not JSON has no object at all, so that message goes from the file straight to
    /// the reason.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "tag": "purple" } ] }""", "scenes/Empty.json: object 'a', field 'tag': unknown tag 'purple' (tags are declared in project.json)")]
    [InlineData("""{ "objects": [ { "name": "a", "layer": "Lava" } ] }""", "scenes/Empty.json: object 'a', field 'layer': unknown layer 'Lava' (layers are declared in project.json)")]
    [InlineData("""{ "objects": [ { "name": "a", "position": [1] } ] }""", "scenes/Empty.json: object 'a', field 'position': expected [x, y] or [x, y, z]")]
    [InlineData("""{ "objects": [ { "name": "a", "colour": 1 } ] }""", "scenes/Empty.json: object 'a', field 'colour': unknown key of an object entry")]
    [InlineData("""{ "objects": [ { "tag": "ball" } ] }""", "scenes/Empty.json: object '(unnamed)', field 'name': every object needs a name")]
    [InlineData("""{ "objects": [ """, "scenes/Empty.json: not valid JSON")]
    public void A_bad_object_entry_names_the_file_and_the_object(string scene, string expectedStart)
    {
        var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(new Dictionary<string, string> { ["scenes/Empty.json"] = scene }));
        // Only the start is compared because the JSON row's message may go on with the parser's
        // own wording.
        Assert.StartsWith(expectedStart, Assert.IsType<ContentException>(e.InnerException).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A duplicated "name" leaves its object '(unnamed)', since neither value can be picked.
    /// Numbers are quoted as written, 1e300 and not a rounded or infinite form, with the limits of
    /// the type they must fit: float for a position, int for the enum field. A list element is
    /// named by its index, as in 'position[0]'.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Main Camera", "nam e": "x" } ] }""", "scenes/Empty.json: object 'Main Camera', field 'nam e': unknown key of an object entry")]
    [InlineData("""{ "objects": [ { "name": "Main Camera", "tag": "MainCamera", "tag": "Player" } ] }""", "scenes/Empty.json: object 'Main Camera', field 'tag': duplicate key")]
    [InlineData("""{ "objects": [ { "name": "level", "children": [ { "name": "a", "name": "b" } ] } ] }""", "scenes/Empty.json: object 'level/(unnamed)', field 'name': duplicate key")]
    [InlineData("""{ "objects": [ { "name": "level", "children": [ { "name": "ball", "components": [ { "type": "Part", "speed": 1, "speed": 2 } ] } ] } ] }""",
        "scenes/Empty.json: object 'level/ball', field 'Part.speed': duplicate key")]
    [InlineData("""{ "objects": [ { "name": "a", "position": [1e300, 0] } ] }""", "scenes/Empty.json: object 'a', field 'position[0]': 1e300 is out of range (-3.4028235E+38 to 3.4028235E+38)")]
    [InlineData("""{ "objects": [ { "name": "level", "children": [ { "name": "ball", "components": [ { "type": "Part", "size": 1e40 } ] } ] } ] }""",
        "scenes/Empty.json: object 'level/ball', field 'Part.size': 1e40 is out of range (-2147483648 to 2147483647)")]
    [InlineData("""{ "objects": [], "objects": [] }""", "scenes/Empty.json: field 'objects': duplicate key")]
    public void A_duplicate_key_or_a_number_that_does_not_fit_is_one_line_in_the_scene_style(string scene, string expected)
    {
        var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(new Dictionary<string, string> { ["scenes/Empty.json"] = scene }, r => r.Register<Part>()));
        Assert.Equal(expected, Assert.IsType<ContentException>(e.InnerException).Message);
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error_not_a_hang()
    {
        // The scene asks for "loop", and the template's child asks for "loop" again. Without a
        // check for this, building would recurse with no end.
        var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = """{ "objects": [ { "prefab": "loop" } ] }""",
            ["prefabs/loop.json"] = """{ "name": "loop", "children": [ { "prefab": "loop" } ] }""",
        }));
        Assert.Contains("the template contains itself", e.InnerException!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Override keys are paths below the instance, with "" for its root. Under each path "Part"
    /// names a component by type, and "Part#1" picks the second one, as the index counts from zero.
    /// </summary>
    [Fact]
    public void Template_instances_take_overrides_by_child_path_and_type()
    {
        using var w = TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = """
                { "objects": [ { "prefab": "ball", "name": "ballBig", "position": [2, 1],
                    "overrides": { "": { "Part": { "speed": 3 } }, "marker": { "Part#1": { "size": "Big", "other": { "ref": "./marker" } } } } } ] }
                """,
            ["prefabs/ball.json"] = """
                { "name": "ball", "components": [ { "type": "Part", "speed": 1 } ],
                  "children": [ { "name": "marker", "components": [ { "type": "Part" }, { "type": "Part", "speed": 9 } ] } ] }
                """,
        }, r => r.Register<Part>());
        // The entry's name replaces the template's, so the object is found as "ballBig" and not as
        // "ball".
        var ball = w.Object("ballBig");
        // Two numbers are enough for a position; z is then 0.
        Assert.Equal(new Vector3(2, 1, 0), ball.Transform.Position);
        Assert.Equal(3, ball.GetComponent<Part>()!.speed);
        var parts = ball.Transform.Find("marker")!.SceneObject.GetComponents<Part>();
        // The first Part on the marker is untouched, which shows that "#1" did not spill over to
        // its neighbour.
        Assert.Equal(Size.Small, parts[0].size);
        Assert.Equal(Size.Big, parts[1].size);
        // Comes from the template: an override changes the fields it names and leaves the others
        // of that component alone.
        Assert.Equal(9, parts[1].speed);
        // "./marker" is resolved from the instance's root, not from the object that holds the
        // reference. From the marker itself the path would look for a marker below it.
        Assert.Same(ball.Transform.Find("marker")!.SceneObject, parts[1].other);
    }

    [Fact]
    public void A_component_that_cannot_be_made_is_one_line_of_the_check_and_the_check_goes_on()
    {
        // Bad scenes, a good scene and a bad template lie side by side, so a checker that stopped
        // at its first failure would miss the later lines.
        using var dir = new ContentFolder(TestProject.Default, new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = SceneWith("""{ "type": "Grumpy" }"""),
            ["scenes/Second.json"] = SceneWith("""{ "type": "Picky", "Speed": 2 }"""),
            ["scenes/Third.json"] = """{ "objects": [] }""",
            ["prefabs/p.json"] = """{ "name": "p", "components": [ { "type": "Grumpy" } ] }""",
        }, "kelvaro-check-");
        // Both types are registered, so the errors come from making and filling the components and
        // not from looking them up.
        var module = new TestContent.Module(r => { r.Register<Grumpy>(); r.Register<Picky>(); });
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = ContentChecker.Run(LaunchOptions.Parse(["check", "--content", dir.Root]), module, output, errors);

        Assert.Equal(ExitCodes.Content, code);
        // Scenes come first, then templates. The five files are project.json, three scenes and one
        // template. The message of ArgumentOutOfRangeException spans two lines by itself, so the
        // Picky row also proves that line breaks are flattened to spaces.
        Assert.Equal(
        [
            "scenes/Empty.json: object 'level/ball', field 'Grumpy': Grumpy cannot be made: InvalidOperationException: No engine is running: a host must create one first.",
            "scenes/Second.json: object 'level/ball', field 'Picky.Speed': cannot be set: ArgumentOutOfRangeException: too fast (Parameter 'value') Actual value was 2.",
            "prefabs/p.json: object 'p', field 'Grumpy': Grumpy cannot be made: InvalidOperationException: No engine is running: a host must create one first.",
            "kelvaro check: 3 problem(s) in 5 file(s)",
        ], errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Problems go to the error writer alone; a failed check writes nothing to normal output.
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void A_scene_whose_component_cannot_be_made_stops_a_run_with_that_line()
    {
        // The same component error as in the check, but here loading ends at it, wrapped by the
        // world's creation.
        var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(
            new Dictionary<string, string> { ["scenes/Empty.json"] = SceneWith("""{ "type": "Grumpy" }""") }, r => r.Register<Grumpy>()));
        Assert.StartsWith("scenes/Empty.json: object 'level/ball', field 'Grumpy': Grumpy cannot be made: ",
            Assert.IsType<ContentException>(e.InnerException).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_check_lists_every_broken_file_and_fails()
    {
        // Third.json is left out although the project lists that scene, so a missing file is
        // tested next to broken ones.
        using var dir = new ContentFolder(TestProject.Default, new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = """{ "objects": [ { "name": "a", "components": [ { "type": "Nope" } ] } ] }""",
            ["scenes/Second.json"] = """{ "objects": [] }""",
            ["prefabs/p.json"] = """{ "name": "p", "scale": "big" }""",
        }, "kelvaro-check-");
        var problems = ContentChecker.Check(dir.Root, new TestContent.Module(), out _);
        // The order is part of what is checked: the missing scene is reported in its turn after
        // the other scenes, against project.json because that is the file naming it, and the
        // template follows.
        Assert.Equal(
        [
            "scenes/Empty.json: object 'a', field 'Nope': unknown component type 'Nope'",
            "project.json: field 'scenes': there is no scenes/Third.json",
            "prefabs/p.json: object 'p', field 'scale': expected [x, y] or [x, y, z]",
        ], problems);
    }
}
