/*
 * Builds small puzzle worlds from JSON text and plays drags on them without pointer input. Snowman
 * writes the objects for one snowman and its parts, and Create joins them to Base, adds the eye
 * prefab and sounds, and returns a world that has already run one frame. Tests then find objects
 * by path with At and move them through Hand, which calls the highlight managers' drag handlers
 * directly. Names tie the pieces together: the parts' parent, the infrastructure object and the
 * file paths are each spelled out in more than one place and must agree.
 */
using Kelvaro.Engine.Scenes;
using System.Globalization;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>
/// Small puzzle scenes for the tests: a camera with its helper, the drag-and-drop manager on
/// "4 - Infrastructure", an audio service, a ground, and snowmen whose twelve placeholders stand
/// far apart (so that only the placeholders a test puts close together compete), each with its
/// parts below "&lt;snowman&gt;Parts".
/// </summary>
internal static class PuzzleScene
{
    /// <summary>
    /// Tags and layers used in the JSON below have to be listed here. The empty layer names keep
    /// their places in the list, so Held stays at index 6 and Ground at index 10.
    /// </summary>
    public static readonly TestProject Project = TestProject.Default with
    {
        Name = "PuzzleTest",
        Scenes = ["Empty", "Puzzle"],
        Tags = ["Untagged", "MainCamera", "ball", "carrot", "branch", "coal", "hat", "ball_place_holder", "iceBlock"],
        Layers = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "Held", "", "Enemy", "Wall", "Ground", "Parts"],
        IgnoreCollisions = [("Held", "Parts")],
        SortingLayers = ["Background", "Default", "Parts"],
        Config = new Dictionary<string, string>(),
    };

    /// <summary>Placeholder offsets from the snowman; the two lower coal slots are 0.5 apart on purpose.</summary>
    public static readonly (string Name, float X, float Y)[] Placeholders =
    [
        ("ballBigPh", 0, 0), ("ballMediumPh", 0, 3), ("ballSmallPh", 0, 6),
        ("coalBigBallLowerPh", 3, 0), ("coalBigBallUpperPh", 3.5f, 0), ("coalBallMediumPh", 3, 3),
        ("coalEyeLeftPh", 3, 6), ("coalEyeRightPh", 5, 6), ("carrotPh", 7, 6), ("hatPh", 7, 8),
        ("branchLeftPh", -3, 3), ("branchRightPh", 7, 3),
    ];

    /// <summary>The part that fits each placeholder in building order, as the fixture names them.</summary>
    public static readonly (string Part, string Placeholder)[] BuildingOrder =
    [
        ("ballBig", "ballBigPh"), ("ballMedium", "ballMediumPh"), ("ballSmall", "ballSmallPh"),
        ("coal1", "coalBigBallLowerPh"), ("coal2", "coalBigBallUpperPh"), ("coal3", "coalBallMediumPh"),
        ("coal4", "coalEyeLeftPh"), ("coal5", "coalEyeRightPh"), ("carrot", "carrotPh"), ("hat", "hatPh"),
        ("branchLeft", "branchLeftPh"), ("branchRight", "branchRightPh"),
    ];

    /// <summary>
    /// JSON needs a point as decimal sign. Under a culture with a decimal comma, 3.5 would become
    /// "3,5" and turn into two array elements.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds one slot with a fill and a glow child, which the snowman tests look up by these
    /// names. The position is relative to the snowman, because the slot is written among its
    /// children.
    /// </summary>
    private static string Placeholder(string name, float x, float y)
    {
        // The prefix decides which slots get the ball tag and a Rotator. ballMediumPh matches;
        // coalBallMediumPh does not, as it starts with "coal".
        bool ball = name.StartsWith("ball", StringComparison.Ordinal);
        string extra = ball ? """, "tag": "ball_place_holder" """ : "";
        string rotator = ball ? """, { "type": "Rotator", "rotStep": 2 }""" : "";
        return $$"""
            { "name": "{{name}}", "position": [{{F(x)}}, {{F(y)}}, -1]{{extra}},
              "components": [ { "type": "SpriteRenderer" }, { "type": "AlphaChanger", "Step": -0.1 }{{rotator}} ],
              "children": [ { "name": "fill", "components": [ { "type": "SpriteRenderer" } ] },
                            { "name": "glow", "components": [ { "type": "SpriteRenderer" } ] } ] }
            """;
    }

    /// <summary>
    /// The height makes the ball rest on the ground, whose top is at -4 + 0.5 = -3.5. The radius is
    /// 0.5 times the scale, so scale 1 puts the centre at -3 and scale 2 at -2.5.
    /// </summary>
    private static string Ball(string name, string size, float x, float scale) => $$"""
        { "name": "{{name}}", "tag": "ball", "position": [{{F(x)}}, {{F(-3.5f + 0.5f * scale)}}, -1], "scale": [{{F(scale)}}, {{F(scale)}}, 1],
          "components": [ { "type": "SpriteRenderer" }, { "type": "Rigidbody2D", "Mass": 2 },
                          { "type": "CircleCollider2D", "Radius": 0.5 }, { "type": "Ball", "size": "{{size}}" } ],
          "children": [ { "name": "ballMaxSize", "components": [ { "type": "SpriteRenderer", "Color": "#ffffff80" }, { "type": "AlphaChanger", "Step": 0.25 } ] } ] }
        """;

    /// <summary>
    /// At -3.3 the 0.4 high box stands exactly on the ground top of -3.5. A locked part also gets
    /// the children drag_blocker and lock; the comma before "children" belongs to that optional
    /// text, so the JSON stays valid either way.
    /// </summary>
    private static string Part(string name, string tag, float x, bool locked = false) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "position": [{{F(x)}}, -3.3, -1],
          "components": [ { "type": "SpriteRenderer" }, { "type": "BoxCollider2D", "Size": [0.4, 0.4], "IsTrigger": true } ]
          {{(locked ? """, "children": [ { "name": "drag_blocker" }, { "name": "lock" } ]""" : "")}} }
        """;

    /// <summary>A snowman at x with its parts (below "&lt;name&gt;Parts") lying on the ground left of it.</summary>
    public static string Snowman(string name, float x, float minDistance = 1)
    {
        // The slots are joined with commas but no trailing one, because the template below adds a
        // comma before the smile.
        string phs = string.Join(",\n", Placeholders.Select(p => Placeholder(p.Name, p.X, p.Y)));
        // Parts lie from x - 20 to x - 2 and the slots reach x + 7. Snowmen at 0 and 40 therefore
        // stay apart: the first ends at 7, the second's parts begin at 20.
        var parts = new List<string>
        {
            Ball("ballBig", "Big", x - 20, 1),
            Ball("ballMedium", "Medium", x - 17, 1),
            Ball("ballSmall", "Small", x - 14, 1),
        };
        // The five coals lie one unit apart, from x - 11 for coal1 to x - 7 for coal5.
        for (int i = 1; i <= 5; i++) parts.Add(Part("coal" + i.ToString(CultureInfo.InvariantCulture), "coal", x - 12 + i));
        parts.Add(Part("carrot", "carrot", x - 5));
        parts.Add(Part("hat", "hat", x - 4));
        parts.Add(Part("branchLeft", "branch", x - 3));
        parts.Add(Part("branchRight", "branch", x - 2));
        // The result is two root objects separated by a comma, not an array, so callers can join
        // several snowmen with commas. The name given as puzzleParentTransformName must equal that
        // of the second object.
        return $$"""
            { "name": "{{name}}", "position": [{{F(x)}}, 0, 0],
              "components": [
                { "type": "HighlightManager", "highlightChild": "glow", "puzzleParentTransformName": "{{name}}Parts", "MinHighlightDistance": {{F(minDistance)}} },
                { "type": "Snowman", "coalEyeTemplate": { "prefab": "eye" } } ],
              "children": [ {{phs}}, { "name": "smile", "components": [ { "type": "SpriteRenderer" } ] } ] },
            { "name": "{{name}}Parts", "children": [ {{string.Join(",\n", parts)}} ] }
            """;
    }

    /// <summary>
    /// Objects that each puzzle world shares. The text has no trailing comma, since Create puts one
    /// between it and the test's objects. Both audio sources have PlayOnAwake off, so they do not
    /// start with the scene.
    /// </summary>
    public const string Base = """
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
          "components": [ { "type": "Camera", "OrthographicSize": 5 }, { "type": "CameraHelper" } ] },
        { "name": "4 - Infrastructure", "components": [ { "type": "DragDropManager", "objectsTags": ["ball", "coal", "carrot", "hat", "branch", "", "iceBlock"] } ] },
        { "name": "audio", "components": [ { "type": "AudioService" } ], "children": [
            { "name": "music", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] },
            { "name": "sound", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] } ] },
        { "name": "ground", "layer": "Ground", "position": [0, -4, 0], "components": [ { "type": "BoxCollider2D", "Size": [200, 1] } ] }
        """;

    /// <summary>
    /// The state names are what the eye tests read back from the animator; an eye starts in
    /// "closed".
    /// </summary>
    internal const string EyeController = """
        { "layers": [ { "default": "closed", "states": [ { "name": "closed" }, { "name": "opened" } ] } ] }
        """;

    /// <summary>
    /// The Controller path must match the key under which Create stores the controller text.
    /// </summary>
    internal const string EyePrefab = """
        { "name": "eye", "components": [ { "type": "SpriteRenderer" }, { "type": "Animator", "Controller": "animations/eye.json" } ] }
        """;

    /// <summary>A world on the scene made of <see cref="Base"/> and the given objects; the game's "fairy" sound is available.</summary>
    public static TestWorld Create(string objects, TestProject? project = null)
    {
        var files = new Dictionary<string, string>
        {
            ["scenes/Puzzle.json"] = "{ \"objects\": [ " + Base + ",\n" + objects + " ] }",
            ["prefabs/eye.json"] = EyePrefab,
            ["animations/eye.json"] = EyeController,
        };
        // The sounds can be copied only after this call, because the world's root folder is known
        // from its result.
        var w = GameWorld.Create(files, scene: "Puzzle", project: project ?? Project);
        string sounds = Path.Combine(w.Root, "sounds");
        Directory.CreateDirectory(sounds);
        // Copies the sounds from the repository's content folder; File.Copy throws if one is
        // missing there.
        foreach (var name in new[] { "fairy", "magic_short", "snow_roll" })
            File.Copy(Path.Combine(Repository.Root, "content", "sounds", name + ".wav"), Path.Combine(sounds, name + ".wav"));
        // One frame runs before the test gets the world, so its first checks see a scene that has
        // been stepped.
        w.Step();
        return w;
    }

    /// <summary>An object by path from a scene root ("snowman1/ballBigPh").</summary>
    public static SceneObject At(string path) =>
        Kelvaro.Engine.Runtime.EngineRuntime.Current.Scenes.ActiveScene?.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}'");
}

/// <summary>What the drag-and-drop manager tells every highlight manager during a drag, without the input.</summary>
internal static class Hand
{
    /// <summary>
    /// Looked up on each use, because each test has a scene of its own. The name must match the
    /// infrastructure object in Base.
    /// </summary>
    private static Commons.DragDropManager Manager =>
        SceneObject.Find("4 - Infrastructure")!.GetComponent<Commons.DragDropManager>()!;

    /// <summary>One movement step that ends with the part at <paramref name="where"/>.</summary>
    public static void MoveTo(SceneObject part, Vector3 where)
    {
        // The part is moved first, so the managers find it at its new place when they are told.
        // All of them are told, including those of other snowmen, which lets tests check that a
        // foreign part is ignored.
        part.Transform.Position = where;
        foreach (var hm in SceneObject.FindComponents<Commons.Puzzle.HighlightManager>())
            hm.OnObjectDragged(Manager, new EventArgs<SceneObject>(part));
    }

    /// <summary>
    /// Ends the drag where the part is now; it does not move it, so a MoveTo normally comes first.
    /// </summary>
    public static void Drop(SceneObject part)
    {
        foreach (var hm in SceneObject.FindComponents<Commons.Puzzle.HighlightManager>())
            hm.OnObjectDraggEnded(Manager, new EventArgs<SceneObject>(part));
    }

    /// <summary>Drags the part onto the placeholder's position and lets go.</summary>
    public static void Place(SceneObject part, SceneObject placeholder)
    {
        // No frame passes between the move and the release, so callers can check the result at
        // once, before physics acts on the part.
        MoveTo(part, placeholder.Transform.Position);
        Drop(part);
    }
}
