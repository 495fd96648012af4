/*
 * Builds the content of a small creature world from JSON text and starts it. A test joins the
 * strings from Bunny, Witch, Heavy and Spawner with commas and hands them to Create, which puts
 * them after the base objects, adds controllers, prefabs, drawings and sounds, and normally steps
 * once. At, Get, Body and Named then look in the active scene of the current runtime, not in a
 * world passed to them, so Create has to come first. Count and Times read the played sounds of the
 * world they are given.
 */
using System.Globalization;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Tests.creatures;

/// <summary>
/// Small creature scenes for the tests, with the layers and tags of the game: a camera with its helper and its two
/// danger markers (off), an audio
/// service with the game's sounds, and a ground whose top is at y = -3.5. Objects are written as JSON; the builders
/// below give bunnies, witches, stones, ice blocks, icicles, mushrooms and spawners of test sizes (boxes, no art).
/// </summary>
internal static class CreatureScene
{
    /// <summary>
    /// Follows from the ground in Base: centre -4 plus half of its height of 1. The two must change
    /// together. A bunny stands with its centre 0.4 above this, at -3.1, and a witch 0.8 above it,
    /// at -2.7.
    /// </summary>
    public const float GroundTop = -3.5f;

    /// <summary>
    /// The tags and layers written by the builders below are all listed here, and a new one has to
    /// be added before a scene uses it. The ignored pairs let enemies pass through each other,
    /// walls and parts, while Enemy against Heavy or Ground is not listed, so creatures can stand
    /// on the ground and be hit by falling items.
    /// </summary>
    public static readonly TestProject Project = TestProject.Default with
    {
        Name = "CreatureTest",
        Scenes = ["Empty", "Creatures"],
        Tags = ["Untagged", "MainCamera", "ball", "carrot", "branch", "coal", "hat", "spawner", "enemy", "mushroom", "icicle", "iceBlock", "stone", "ground", "wall", "ball_place_holder"],
        Layers = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "Held", "Heavy", "Enemy", "Wall", "Ground", "Parts", "Props"],
        IgnoreCollisions = [("Enemy", "Wall"), ("Held", "Parts"), ("Enemy", "Parts"), ("Enemy", "Enemy")],
        SortingLayers = ["Background", "Default", "Parts", "Creatures"],
        Config = new Dictionary<string, string>(),
    };

    /// <summary>
    /// Numbers go into JSON with a point whatever the machine's culture. With a decimal comma, 0.5
    /// inside a position would read as the two elements 0 and 5.
    /// </summary>
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A run of list elements rather than a whole document: Create adds the enclosing object and
    /// list, so there must be no comma at the end. The danger markers are children of the camera,
    /// and their z of 10 cancels its -10, which puts them at z = 0 in the world. Both audio sources
    /// have PlayOnAwake off, so they do not start by themselves.
    /// </summary>
    private const string Base = """
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
          "components": [ { "type": "Camera", "OrthographicSize": 5 }, { "type": "CameraHelper" } ],
          "children": [ { "name": "dangerL", "position": [-8.3, 0, 10], "active": false }, { "name": "dangerR", "position": [8.3, 0, 10], "active": false } ] },
        { "name": "audio", "components": [ { "type": "AudioService" } ], "children": [
            { "name": "music", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] },
            { "name": "sound", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] } ] },
        { "name": "ground", "tag": "ground", "layer": "Ground", "position": [0, -4, 0], "components": [ { "type": "BoxCollider2D", "Size": [200, 1], "Friction": 1 } ] }
        """;

    /// <summary>A hopper: "jump" loops (so it hops whenever it may), "idle" stands; "poisoned" ends with the two poison events.</summary>
    private const string BunnyController = """
        { "parameters": [ { "name": "isPoisoned", "type": "bool" }, { "name": "turn_to_player", "type": "trigger" } ],
          "layers": [ { "name": "Base", "default": "DEFAULT",
            "states": [ { "name": "jump", "clip": "loop" }, { "name": "idle", "clip": "loop" }, { "name": "poisoned", "clip": "poisoned" } ],
            "transitions": [ { "from": "*", "to": "poisoned", "conditions": [ { "parameter": "isPoisoned" } ] } ] } ],
          "clips": {
            "loop": { "loop": true, "length": 1 },
            "poisoned": { "length": 1, "events": [ { "time": 0.4, "function": "PoisonEaten" }, { "time": 0.9, "function": "DieByPoison" } ] } } }
        """;

    /// <summary>
    /// The Laugh trigger leads from walk to laugh, whose events fire at the start and at the end of
    /// its 1 s clip, and the exit time leads back to walk. No transition enters "wave", so it has
    /// to be played directly; its event comes at the end of the clip, at 0.5 s. The other three
    /// parameters are declared but drive no transition here.
    /// </summary>
    private const string WitchController = """
        { "parameters": [ { "name": "Laugh", "type": "trigger" }, { "name": "isPoisoned", "type": "bool" },
                          { "name": "turn_to_player", "type": "trigger" }, { "name": "carriesBranch", "type": "bool" } ],
          "layers": [ { "name": "Base", "default": "walk",
            "states": [ { "name": "walk", "clip": "walk" }, { "name": "laugh", "clip": "laugh" }, { "name": "wave", "clip": "wave" } ],
            "transitions": [ { "from": "walk", "to": "laugh", "conditions": [ { "parameter": "Laugh" } ] },
                             { "from": "laugh", "to": "walk", "exitTime": true } ] } ],
          "clips": {
            "walk": { "loop": true, "length": 1 },
            "laugh": { "length": 1, "events": [ { "time": 0, "function": "LaughStarted" }, { "time": 1, "function": "LaughEnd" } ] },
            "wave": { "length": 0.5, "events": [ { "time": 0.5, "function": "OnWaved" } ] } } }
        """;

    /// <summary>
    /// Bunny and Witch both name this prefab as their ghostTemplate.
    /// </summary>
    private const string Ghost = """{ "name": "ghost", "components": [ { "type": "SpriteRenderer" } ] }""";

    /// <summary>
    /// Named separately so that a test can tell which ghost a witch left. The name also begins with
    /// "ghost", so Named("ghost") returns both kinds; "ghost(" picks out the clones of the plain
    /// one.
    /// </summary>
    private const string WalkingGhost = """{ "name": "ghostWalk", "components": [ { "type": "SpriteRenderer" } ] }""";

    /// <summary>
    /// With a rate of 0 the single burst is the whole effect: 8 particles at time 0 that live 0.8 s
    /// and so are gone before the duration of 1 s is over.
    /// </summary>
    private const string Explosion = """
        { "name": "explosion", "components": [ { "type": "ParticleSystem", "Looping": false, "Duration": 1, "RateOverTime": 0,
            "Bursts": [ { "Time": 0, "Count": 8 } ], "StartLifetime": 0.8 } ] }
        """;

    /// <summary>
    /// What a bunny names as its explodeObject; a witch names the explosion instead, so the two can
    /// be told apart by name.
    /// </summary>
    private const string Puff = """{ "name": "puff", "components": [ { "type": "SpriteRenderer" } ] }""";

    /// <summary>A bunny 0.8 tall (centre 0.4 above its feet) whose animator starts in <paramref name="state"/>.</summary>
    public static string Bunny(string name, float x, float y, string state = "jump", string extra = "") => $$"""
        { "name": "{{name}}", "tag": "enemy", "layer": "Enemy", "position": [{{F(x)}}, {{F(y)}}, 0],
          "components": [ { "type": "SpriteRenderer" },
                          { "type": "Rigidbody2D", "Mass": 0.8, "Constraints": "FreezeRotation" },
                          { "type": "BoxCollider2D", "Size": [0.6, 0.8], "Friction": 0.6 },
                          { "type": "GroundHitCheck", "ground_layers": ["Ground", "Heavy"] },
                          { "type": "Animator", "Controller": "animations/bunny-{{state}}.json" },
                          { "type": "Bunny", "DeathSound": "bunny_die", "explodeObject": { "prefab": "puff" }, "ghostTemplate": { "prefab": "ghost" }{{extra}} } ],
          "children": [ { "name": "ground_check", "position": [0, -0.4, 0] } ] }
        """;

    /// <summary>
    /// A witch 1.6 tall walking at <paramref name="speed"/> units per second (less the ground's friction). Her mover comes
    /// after her, so that in her first physics step she has told it whether she stands before it moves her.
    /// </summary>
    public static string Witch(string name, float x, float y, float speed = 1, string extra = "") => $$"""
        { "name": "{{name}}", "tag": "enemy", "layer": "Enemy", "position": [{{F(x)}}, {{F(y)}}, 0],
          "components": [ { "type": "SpriteRenderer" },
                          { "type": "Rigidbody2D", "Mass": 1.2, "Constraints": "FreezeRotation" },
                          { "type": "BoxCollider2D", "Size": [0.7, 1.6], "Friction": 0.6 },
                          { "type": "GroundHitCheck", "ground_layers": ["Ground", "Heavy"] },
                          { "type": "Animator", "Controller": "animations/witch.json" },
                          { "type": "Witch", "DeathSound": "witch_die", "explodeObject": { "prefab": "explosion" },
                            "ghostTemplate": { "prefab": "ghost" }, "ghostTemplateWalk": { "prefab": "ghostWalk" }{{extra}} },
                          { "type": "MoveScript", "Speed": [{{F(speed)}}, 0] } ],
          "children": [ { "name": "ground_check", "position": [0, -0.8, 0] } ] }
        """;

    /// <summary>A heavy box of the given size with no gravity unless <paramref name="gravity"/>.</summary>
    public static string Heavy(string name, string tag, float x, float y, float width = 1, float height = 1, bool gravity = true,
        string extra = "", string sprites = "", float bounciness = 0) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "layer": "Heavy", "position": [{{F(x)}}, {{F(y)}}, 0],
          "components": [ { "type": "SpriteRenderer" },
                          { "type": "Rigidbody2D", "Mass": 4, "GravityScale": {{(gravity ? "1" : "0")}}, "Constraints": "FreezeRotation" },
                          { "type": "BoxCollider2D", "Size": [{{F(width)}}, {{F(height)}}], "Bounciness": {{F(bounciness)}} },
                          {{(sprites.Length > 0 ? $$"""{ "type": "SpriteSwitcher", "Sprites": [{{sprites}}] },""" : "")}}
                          { "type": "HeavyItem"{{extra}} } ] }
        """;

    /// <summary>A spawner (with a sprite renderer that it switches off) making copies of the named templates.</summary>
    public static string Spawner(string name, float x, float y, string templates, string fields = "") => $$"""
        { "name": "{{name}}", "tag": "spawner", "position": [{{F(x)}}, {{F(y)}}, 0],
          "components": [ { "type": "SpriteRenderer" }, { "type": "Spawner", "Templates": [{{templates}}]{{fields}} } ] }
        """;

    /// <summary>
    /// An icicle hanging kinematic with four stages; its tap collider (a trigger on the root) and a solid blade on the
    /// "Ignore Raycast" layer below it; it grows by <paramref name="growStep"/> a frame and shrinks by 0.05 a frame.
    /// </summary>
    public static string IciclePrefab(float growStep = 0.05f) => $$"""
        { "name": "icicle", "tag": "icicle", "layer": "Props",
          "components": [ { "type": "SpriteRenderer", "Sprite": "s0.svg" },
                          { "type": "Rigidbody2D", "IsKinematic": true, "Constraints": "FreezeRotation" },
                          { "type": "BoxCollider2D", "Size": [0.6, 1.6], "Offset": [0, -0.8], "IsTrigger": true },
                          { "type": "Icicle" },
                          { "type": "SpriteSwitcher", "Sprites": ["s0.svg", "s1.svg", "s2.svg", "s3.svg"] },
                          { "type": "Scaler", "scaleType": "Up", "step": {{F(growStep)}}, "maxScaleUp": 1 },
                          { "type": "Scaler", "scaleType": "Down", "step": 0.05, "minScaleDown": 0 } ],
          "children": [ { "name": "blade", "layer": "Ignore Raycast", "components": [ { "type": "BoxCollider2D", "Size": [0.3, 1.4], "Offset": [0, -0.8] } ] },
                        { "name": "lock" }, { "name": "drag_blocker" },
                        { "name": "arrow", "components": [ { "type": "SpriteRenderer" } ] } ] }
        """;

    /// <summary>
    /// The root lies at the bottom of the mushroom: the trigger reaches from 0 to 0.8 above it and
    /// the solid foot from 0 to 0.2. Unlike the icicle, the body is not kinematic, so the foot is
    /// what holds it up on the ground, since a trigger does not stop a fall.
    /// </summary>
    public static string MushroomPrefab(float growStep = 0.05f) => $$"""
        { "name": "mushroom", "tag": "mushroom", "layer": "Props",
          "components": [ { "type": "SpriteRenderer" },
                          { "type": "Rigidbody2D", "Constraints": "FreezeRotation" },
                          { "type": "BoxCollider2D", "Size": [0.8, 0.8], "Offset": [0, 0.4], "IsTrigger": true },
                          { "type": "Mushroom" },
                          { "type": "Scaler", "scaleType": "Up", "step": {{F(growStep)}}, "maxScaleUp": 1 } ],
          "children": [ { "name": "foot", "layer": "Ignore Raycast", "components": [ { "type": "BoxCollider2D", "Size": [0.3, 0.2], "Offset": [0, 0.1] } ] },
                        { "name": "lock" }, { "name": "drag_blocker" } ] }
        """;

    /// <summary>
    /// At 100 pixels to the unit this is 0.6 by 1.6, the size of the icicle's tap collider.
    /// </summary>
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="60" height="160" viewBox="0 0 60 160"/>""";

    /// <summary>A world on a scene of the base objects and <paramref name="objects"/>; prefabs (name → JSON) are added to the defaults.</summary>
    public static TestWorld Create(string objects, IDictionary<string, string>? prefabs = null, bool step = true, IDictionary<string, string>? files = null)
    {
        // The comma before the caller's objects is written only if there are some, so an empty
        // string still gives valid JSON. The two bunny controllers differ only in their starting
        // state; a Bunny built with another state needs a matching controller file passed in
        // files.
        var all = new Dictionary<string, string>
        {
            ["scenes/Creatures.json"] = "{ \"objects\": [ " + Base + (objects.Length > 0 ? ",\n" + objects : "") + " ] }",
            ["animations/bunny-jump.json"] = BunnyController.Replace("DEFAULT", "jump", StringComparison.Ordinal),
            ["animations/bunny-idle.json"] = BunnyController.Replace("DEFAULT", "idle", StringComparison.Ordinal),
            ["animations/witch.json"] = WitchController,
            ["prefabs/ghost.json"] = Ghost,
            ["prefabs/ghostWalk.json"] = WalkingGhost,
            ["prefabs/explosion.json"] = Explosion,
            ["prefabs/puff.json"] = Puff,
            ["prefabs/icicle.json"] = IciclePrefab(),
            ["prefabs/mushroom.json"] = MushroomPrefab(),
        };
        // The four icicle stages share one drawing and differ only in path.
        for (int i = 0; i < 4; i++) all[$"s{i}.svg"] = Svg;
        // Assigning by key replaces a default of the same name: passing "icicle" with
        // IciclePrefab(0.5f) gives a faster growing icicle without touching the others.
        foreach (var (name, json) in prefabs ?? new Dictionary<string, string>()) all[$"prefabs/{name}.json"] = json;
        // Applied last, with full paths relative to the content root, so an entry here can replace
        // anything above, including the scene itself.
        foreach (var (path, text) in files ?? new Dictionary<string, string>()) all[path] = text;
        var w = GameWorld.Create(all, scene: "Creatures", project: Project);
        // The sounds can be copied only now, because the world's root directory is known once the
        // world exists, and they are in place before the first step below. The copy does not
        // overwrite, so a WAV of the same name passed in files makes it throw.
        string sounds = Path.Combine(w.Root, "sounds");
        Directory.CreateDirectory(sounds);
        foreach (var wav in Directory.GetFiles(Path.Combine(Repository.Root, "content", "sounds"), "*.wav"))
            File.Copy(wav, Path.Combine(sounds, Path.GetFileName(wav)));
        // Passing false for step returns the world before this first frame, for tests that have to
        // set something up ahead of it.
        if (step) w.Step();
        return w;
    }

    /// <summary>
    /// The path runs from a root object down, as in "Main Camera/dangerL". A missing scene and a
    /// missing object both throw with the path in the message, so a misspelt name fails here and
    /// not later as a null.
    /// </summary>
    public static SceneObject At(string path) =>
        Kelvaro.Engine.Runtime.EngineRuntime.Current.Scenes.ActiveScene?.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>
    /// Throws in two distinct ways: At reports a missing object, and this method reports an object
    /// that lacks the component.
    /// </summary>
    public static T Get<T>(string path) where T : Component =>
        At(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>
    /// Counts plays, not distinct sounds, and the name must match exactly: a sound played twice
    /// gives 2, and one never played gives 0.
    /// </summary>
    public static int Count(TestWorld w, string sound) => w.Runtime.Audio.Played.Count(p => p.Name == sound);

    /// <summary>
    /// The query runs each time it is enumerated, so a result kept across steps also shows later
    /// plays. Take a list to hold on to the times of one moment.
    /// </summary>
    public static IEnumerable<double> Times(TestWorld w, string sound) => w.Runtime.Audio.Played.Where(p => p.Name == sound).Select(p => p.Time);

    /// <summary>Objects of the scene (active or not) whose name begins with <paramref name="start"/>.</summary>
    public static List<SceneObject> Named(string start) =>
        Kelvaro.Engine.Runtime.EngineRuntime.Current.Scenes.ActiveScene!.AllObjects()
            .Where(o => o.Name.StartsWith(start, StringComparison.Ordinal) && !o.IsDestroyed).ToList();

    /// <summary>
    /// Looked up afresh on each call, so it also fails with the messages of At and Get once the
    /// object can no longer be found.
    /// </summary>
    public static Rigidbody2D Body(string path) => Get<Rigidbody2D>(path);
}
