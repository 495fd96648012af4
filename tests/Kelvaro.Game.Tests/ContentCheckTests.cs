/*
 * Damages the game's content in one way per theory case and compares what ContentChecker reports
 * with the expected text. A case's name ties three places together: Cases holds the expected line
 * or its start, Break does the damage, and Says, where it has an entry, holds text that every
 * reported line must contain. Separate tests check that the undamaged content reports nothing and
 * that a level with a damaged sound still runs.
 */
using System.Text.Json.Nodes;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests;

/// <summary>
/// The real content with one thing broken, through <c>check</c>: every problem is found, each is one line naming the
/// file, the object and the field, and nothing else is reported. What the game's components need from the scenes is
/// declared beside them; these cases take one of each kind away.
/// </summary>
public sealed class ContentCheckTests
{
    /// <summary>
    /// The level that Scene edits. The expected lines are built from it too, so another level put
    /// here must hold the same objects, such as 'Forms/levelFinishedForm' and 'Main
    /// Camera/skyFill'.
    /// </summary>
    private const string Level = "scenes/Scene3.json";

    private static void Scene(LinkedContent c, Action<JsonNode> edit) => c.EditJson(Level, edit);

    /// <summary>
    /// The path is made of object names joined by slashes. An empty path gives the root object of a
    /// prefab, as the stone cases use it.
    /// </summary>
    private static JsonObject At(JsonNode file, string path) => LinkedContent.Entry(file, path);

    /// <summary>
    /// Walks the tree depth first and yields each object before those nested in it, so First finds
    /// the earliest match in document order. Plain values end the walk and JSON nulls are skipped.
    /// The walk is lazy, so callers finish with First before they change the node it gave them.
    /// </summary>
    private static IEnumerable<JsonObject> All(JsonNode node)
    {
        if (node is JsonObject o)
        {
            yield return o;
            foreach (var (_, v) in o)
                if (v is not null) foreach (var x in All(v)) yield return x;
        }
        else if (node is JsonArray a)
        {
            foreach (var v in a)
                if (v is not null) foreach (var x in All(v)) yield return x;
        }
    }

    /// <summary>Each case: how the content is broken, and the line (or the start of each line) check gives for it.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "level-finished form without its stars", $"{Level}: object 'Forms/levelFinishedForm', field 'LevelFinishedForm': has no child 'ParticleStars' with a ParticleSystem" },
        { "HUD without its time label", $"{Level}: object 'HUD', field 'HUD': has no child 'timeLbl' with a Text" },
        { "camera of size 0", $"{Level}: object 'Main Camera', field 'Camera.OrthographicSize': 0 is out of range (above 0 to 10000)" },
        { "camera of size 1e40", $"{Level}: object 'Main Camera', field 'Camera.OrthographicSize': 1e40 is out of range (-3.4028235E+38 to 3.4028235E+38)" },
        { "scale of 1e39", $"{Level}: object 'Main Camera/skyFill', field 'scale[0]': 1e39 is out of range (-3.4028235E+38 to 3.4028235E+38)" },
        { "position of 1e9", $"{Level}: object 'Main Camera/skyFill', field 'position[1]': 1e9 is out of range (-1000000 to 1000000)" },
        { "gravity of -1e39", "project.json: field 'gravity[1]': -1e39 is out of range (-3.4028235E+38 to 3.4028235E+38)" },
        { "gravity of -5000", "project.json: field 'gravity[1]': -5000 is out of range (-1000 to 1000)" },
        { "body type 7", "prefabs/stone.json: object 'stone', field 'Rigidbody2D.BodyType': " },
        { "mass of 1e30", "prefabs/stone.json: object 'stone', field 'Rigidbody2D.Mass': " },
        { "no 4 - Infrastructure", $"{Level}: object '" },
        { "no ballRollAudioSource", $"{Level}: object 'GameManager', field 'GameManager': the scene has no active object 'ballRollAudioSource' with a AudioSource" },
        { "camera without dangerL", $"{Level}: object 'GameManager', field 'GameManager': the main camera has no child 'dangerL'" },
        { "carrot without drag_blocker", "scenes/" },
        { "snowman without carrotPh", "scenes/" },
        { "button calling CallOnDestroy", "scenes/MainMenu.json: object '" },
        { "event calling Attach", "prefabs/bunny" },
        { "type name outside the registry", $"{Level}: object 'GameManager', field 'System.IO.File': unknown component type 'System.IO.File'" },
        { "truncated SVG", "sprites/parts/carrot.svg: cannot be read: " },
        { "missing SVG", $"{Level}: object 'Main Camera/skyFill', field 'SpriteRenderer.Sprite': " },
        { "damaged WAV", "sounds/fairy.wav: cannot be read: " },
        { "bad JSON", $"{Level}: not valid JSON: " },
        { "missing scene", "project.json: field 'scenes': there is no scenes/Scene5.json" },
        { "hint panel without its description", "scenes/Scene4.json: object 'Tutorial', field 'Tutorial': has no object 'description' with a Text below it" },
        { "spawner without templates", "prefabs/bunnySpawner.json: object 'bunnySpawner', field 'Spawner': " },
        { "snowman without its eye template", "prefabs/snowman.json: object 'snowman', field 'Snowman': " },
        { "fourth level without icicleSpawner", "scenes/Scene4.json: object 'Tutorial', field 'Tutorial': the scene has no active object 'icicleSpawner' with a Spawner" },
    };

    /// <summary>What every line of a case says besides its start, when the case gives only the start.</summary>
    private static readonly Dictionary<string, string> Says = new()
    {
        ["no 4 - Infrastructure"] = "the scene has no active object '4 - Infrastructure' with a DragDropManager",
        ["carrot without drag_blocker"] = "has no child 'drag_blocker', which GameManager on 'GameManager' needs on every object tagged 'carrot'",
        ["snowman without carrotPh"] = "field 'Snowman': has no object 'carrotPh' below it",
        ["button calling CallOnDestroy"] = ".Method': no component of 'Canvas' has a public operation 'CallOnDestroy' it can call",
        ["event calling Attach"] = "field 'Animator.Controller': the event 'Attach' of clip 'poisoned' in animations/bunny.json calls no public operation of the object's components",
        ["spawner without templates"] = "field 'Spawner': 'Templates' is not set (or a list of it is empty or has an empty entry)",
        ["snowman without its eye template"] = "field 'Snowman': 'coalEyeTemplate' is not set (or a list of it is empty or has an empty entry)",
        ["truncated SVG"] = "sprites/parts/carrot.svg: cannot be read: ",
        ["body type 7"] = "field 'Rigidbody2D.BodyType': 7 is not a value of RigidbodyType2D (expected one of Dynamic, Kinematic, Static)",
        ["mass of 1e30"] = "field 'Rigidbody2D.Mass': 1e30 is out of range (above 0 to 1000000)",
        ["missing SVG"] = "field 'SpriteRenderer.Sprite': the file does not exist",
        ["damaged WAV"] = "truncated",
        ["bad JSON"] = "not valid JSON",
    };

    /// <summary>The picture the level's sky fill is drawn from (each level has the sky of its own look).</summary>
    private static string SkyFill(LinkedContent c) =>
        (string)LinkedContent.Component(At(JsonNode.Parse(c.Read(Level))!, "Main Camera/skyFill"), "SpriteRenderer")["Sprite"]!;

    private static void Break(LinkedContent c, string kind)
    {
        switch (kind)
        {
            case "level-finished form without its stars": Scene(c, f => LinkedContent.RemoveChild(At(f, "Forms/levelFinishedForm"), "ParticleStars")); break;
            case "HUD without its time label": Scene(c, f => LinkedContent.RemoveChild(At(f, "HUD"), "timeLbl")); break;
            case "camera of size 0": Scene(c, f => LinkedContent.Component(At(f, "Main Camera"), "Camera")["OrthographicSize"] = 0); break;
            // Parsed from text so that the number stays as written and the report can quote 1e40,
            // which is beyond the largest float (about 3.4e38).
            case "camera of size 1e40": Scene(c, f => LinkedContent.Component(At(f, "Main Camera"), "Camera")["OrthographicSize"] = JsonNode.Parse("1e40")); break;
            case "scale of 1e39": Scene(c, f => At(f, "Main Camera/skyFill")["scale"] = JsonNode.Parse("[1e39, 0.95, 1]")); break;
            // 1e9 fits in a float, so this meets the position's own limit of 1000000, whereas the
            // scale of 1e39 above already fails the float range.
            case "position of 1e9": Scene(c, f => At(f, "Main Camera/skyFill")["position"] = JsonNode.Parse("[0, 1e9, 20]")); break;
            case "gravity of -1e39": c.EditJson("project.json", f => f["gravity"] = JsonNode.Parse("[0, -1e39]")); break;
            // -5000 fits in a float but passes gravity's own limit of 1000 either way; the case
            // before it fails at the float range instead.
            case "gravity of -5000": c.EditJson("project.json", f => f["gravity"] = JsonNode.Parse("[0, -5000]")); break;
            case "body type 7": c.EditJson("prefabs/stone.json", f => LinkedContent.Component(At(f, ""), "Rigidbody2D")["BodyType"] = 7); break;
            case "mass of 1e30": c.EditJson("prefabs/stone.json", f => LinkedContent.Component(At(f, ""), "Rigidbody2D")["Mass"] = JsonNode.Parse("1e30")); break;
            // Renaming keeps the object and its components in place, so only the lookup by name
            // fails.
            case "no 4 - Infrastructure": Scene(c, f => At(f, "4 - Infrastructure")["name"] = "infrastructure"); break;
            // Remove searches only the scene's top-level array, so the object has to stand there;
            // nested deeper, it would be left in place and the case would find no problem.
            case "no ballRollAudioSource": Scene(c, f => f["objects"]!.AsArray().Remove(At(f, "ballRollAudioSource"))); break;
            case "camera without dangerL": Scene(c, f => LinkedContent.RemoveChild(At(f, "Main Camera"), "dangerL")); break;
            // The prefab is edited, yet the reported lines start with "scenes/", because the need
            // belongs to the GameManager in a scene that holds a carrot. One edit can therefore
            // give several lines.
            case "carrot without drag_blocker": c.EditJson("prefabs/carrot.json", f => LinkedContent.RemoveChild(At(f, ""), "drag_blocker")); break;
            case "snowman without carrotPh": c.EditJson("prefabs/snowman.json", f => LinkedContent.RemoveChild(At(f, "placeholders"), "carrotPh")); break;
            case "button calling CallOnDestroy":
                // An existing handler gets a new method name and keeps its target, so the method
                // is the only thing wrong with it.
                c.EditJson("scenes/MainMenu.json", f => All(f).First(o => (string?)o["Method"] == "OnNewGame")["Method"] = "CallOnDestroy");
                break;
            case "event calling Attach":
                // The edit is in the animation file, but the problem is reported on the bunny
                // prefabs, since whether an event can be called depends on the components of the
                // object that plays the clip.
                c.EditJson("animations/bunny.json", f => All(f).First(o => (string?)o["function"] == "PoisonEaten")["function"] = "Attach");
                break;
            // This is a real .NET type, so the case shows that a component name has to be in the
            // registry and that existing in the runtime is not enough.
            case "type name outside the registry": Scene(c, f => At(f, "GameManager")["components"]!.AsArray().Add(JsonNode.Parse("""{ "type": "System.IO.File" }"""))); break;
            // Keeping the first 400 characters leaves the markup unclosed. The range throws if the
            // file is ever shorter than that.
            case "truncated SVG": c.Write("sprites/parts/carrot.svg", c.Read("sprites/parts/carrot.svg")[..400]); break;
            // The picture's path is read from the level before the file is deleted, so the case
            // follows the level when its sky changes.
            case "missing SVG": c.Delete(SkyFill(c)); break;
            // Thirty characters end before the 44 bytes that the header of a plain PCM file takes,
            // so no samples are left.
            case "damaged WAV": c.Write("sounds/fairy.wav", c.Read("sounds/fairy.wav")[..30]); break;
            // Dropping the last 40 characters cuts off the closing brackets, so the parser reaches
            // the end too early.
            case "bad JSON": c.Write(Level, c.Read(Level)[..^40]); break;
            // project.json still lists the scene, so the problem is reported there and not on the
            // deleted file.
            case "missing scene": c.Delete("scenes/Scene5.json"); break;
            // An empty list counts as not set, just like the missing field in the next case; both
            // give the same wording.
            case "spawner without templates": c.EditJson("prefabs/bunnySpawner.json", f => LinkedContent.Component(At(f, ""), "Spawner")["Templates"] = new JsonArray()); break;
            case "snowman without its eye template": c.EditJson("prefabs/snowman.json", f => LinkedContent.Component(At(f, ""), "Snowman").Remove("coalEyeTemplate")); break;
            case "hint panel without its description": c.EditJson("scenes/Scene4.json", f => LinkedContent.RemoveChild(At(f, "Tutorial/panel"), "description")); break;
            // Scene4 is left alone: its Tutorial looks the spawner up by name, so a rename inside
            // the prefab shows up as a problem of that scene.
            case "fourth level without icicleSpawner": c.EditJson("prefabs/icicleTree.json", f => At(f, "icicleSpawner")["name"] = "spawner"); break;
            // A name added to Cases without a branch here fails, instead of checking undamaged
            // content.
            default: throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void The_real_content_has_no_problem()
    {
        // The broken cases rest on this one: a problem already in the content would turn up among
        // their lines as well.
        Assert.Empty(ContentChecker.Check(ContentWorld.ContentDir, new KelvaroModule(), out _));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Check_finds_each_broken_thing_as_one_line_naming_the_file_object_and_field(string kind, string expected)
    {
        using var content = new LinkedContent(ContentWorld.ContentDir);
        Break(content, kind);

        var problems = ContentChecker.Check(content.Root, new KelvaroModule(), out _);

        Assert.NotEmpty(problems);
        if (!Says.TryGetValue(kind, out string? says))
        {
            // Without a Says entry the expected text is a full line and has to be the only
            // problem, so any side effect of the damage fails the case.
            Assert.Equal([expected], problems);
            return;
        }
        // The same damage may be reported from several files, so the number of lines is left open,
        // but each has to be about this damage and stay on one line.
        Assert.All(problems, p =>
        {
            Assert.Contains(says, p, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', p);
        });
        // Only one line has to start at the expected place; the others may name another scene or
        // prefab.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_sound_in_a_running_level_plays_as_silence_with_one_warning()
    {
        using var content = new LinkedContent(ContentWorld.ContentDir);
        content.Write("sounds/fairy.wav", content.Read("sounds/fairy.wav")[..30]);
        // The sound is cut before the world starts, so the level has only the damaged file to
        // load.
        using var w = ContentWorld.Start("Scene1", contentDir: content.Root);
        w.Step();

        AudioService.Instance!.PlaySound("fairy", false);
        // The second play shows that the warning is given once per sound and not once per attempt.
        AudioService.Instance.PlaySound("fairy", false);
        w.Step();

        Assert.Equal(0, w.Count("fairy"));
        Assert.Null(w.Runtime.FatalError);
        // Info entries are left out, so ordinary log lines do not count, but any second warning or
        // error fails the test.
        var warning = Assert.Single(w.Runtime.Log.Entries, e => e.Level != Kelvaro.Engine.Diagnostics.LogLevel.Info);
        Assert.StartsWith("The sound 'Sounds/fairy' cannot be played (sounds/fairy.wav: cannot be read: ", warning.Text, StringComparison.Ordinal);
    }
}
