/*
 * Builds small scenes from JSON text around a GameManager and a DragDropManager, lets time run,
 * and checks how the level reacts when creatures touch props, spawners create enemies or a part is
 * picked up. Results are read from the log, from sound counts, from which objects are still alive
 * and from the danger markers below the main camera. GameManager is reached through its static
 * Instance, so a world has to exist first, and its components need a step to start before their
 * reactions can be tested.
 */
using Commons;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.creatures;
using static Kelvaro.Game.Tests.creatures.CreatureScene;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>The level controller's links between the puzzle and the creatures.</summary>
public sealed class LevelWiringTests
{
    /// <summary>
    /// World appends a comma and the test's objects to this text, so the caller must pass at least
    /// one object and no leading comma.
    /// </summary>
    private const string Level = """
        { "name": "4 - Infrastructure", "components": [ { "type": "DragDropManager", "objectsTags": ["carrot", "branch", "mushroom"] } ] },
        { "name": "GameManager", "components": [ { "type": "GameManager" } ] }
        """;

    /// <summary>
    /// The collider is a trigger 0.4 high, so creatures overlap the prop without being pushed by
    /// it, and Feet(0.2f) sets its lower edge on the ground.
    /// </summary>
    private static string Prop(string name, string tag, float x, float y) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "layer": "Props", "position": [{{F(x)}}, {{F(y)}}, -1],
          "components": [ { "type": "SpriteRenderer" }, { "type": "BoxCollider2D", "Size": [0.6, 0.4], "IsTrigger": true }, { "type": "Prop" } ],
          "children": [ { "name": "drag_blocker" }, { "name": "lock" } ] }
        """;

    /// <summary>
    /// With step false the first step is left to the caller, who can still change the scene before
    /// components start, as the snowman test does when it adds a Prop to its carrot.
    /// </summary>
    private static TestWorld World(string objects, IDictionary<string, string>? prefabs = null, bool step = true)
    {
        var w = Create(Level + "," + objects, prefabs, step: false, files: new Dictionary<string, string>
        {
            ["prefabs/eye.json"] = PuzzleScene.EyePrefab,
            ["animations/eye.json"] = PuzzleScene.EyeController,
        });
        if (step) w.Step();
        return w;
    }

    private static GameManager Manager => GameManager.Instance!;

    private static bool Shown(string marker) => Camera.Main!.Transform.Find(marker)!.SceneObject.ActiveSelf;

    [Fact]
    public void A_bunny_that_touches_a_carrot_eats_it_and_the_level_hears_which_bunny_while_a_witch_only_leaves_a_log_line()
    {
        var w = World(Bunny("bunny", 0, Feet(0.4f), state: "idle") + "," + Prop("carrot", "carrot", 0, Feet(0.2f)) + ","
            + Witch("witch", 5, Feet(0.8f), speed: 0) + "," + Prop("carrot2", "carrot", 5, Feet(0.2f)), step: false);
        using var _ = w;
        // the controller subscribes when it starts; the eaten carrot is told to the level's listeners
        SceneObject? eater = null;
        w.Step();
        // Has to be added before the longer run below, in which the carrot is eaten; a later
        // listener would miss the event and eater would stay null.
        Manager.carrotEaten += (s, e) => eater = e.Value;
        w.StepSeconds(0.3f);
        Assert.Contains("carrot TriggerEnter2DEvent bunny", w.LogLines);
        // Both contacts are logged, so the log line alone does not mean eaten; the surviving
        // carrot2 shows that the witch left hers.
        Assert.Contains("carrot TriggerEnter2DEvent witch", w.LogLines);
        Assert.Same(At("bunny"), eater);
        // Compares the exact name so that carrot2, which must survive, is not taken for the eaten
        // one.
        Assert.DoesNotContain(Named("carrot"), o => o.Name == "carrot");
        Assert.Contains("Die carrot", w.LogLines);
        Assert.Equal(1, Count(w, "eat_chip"));
        Assert.True(SceneObject.IsAlive(At("carrot2")));
        Assert.True(Get<Kelvaro.Engine.Animation.Animator>("bunny").GetTrigger("turn_to_player"));
    }

    /// <summary>
    /// Gives the centre height at which something of this half height stands on the ground.
    /// </summary>
    private static float Feet(float halfHeight) => GroundTop + halfHeight;

    [Fact]
    public void A_witch_that_touches_a_branch_collects_it_and_a_bunny_leaves_it()
    {
        // The two pairs are 5 units apart, so each creature meets only its own branch, and speed 0
        // keeps the witch on hers.
        using var w = World(Witch("witch", 0, Feet(0.8f), speed: 0) + "," + Prop("branch", "branch", 0, Feet(0.3f)) + ","
            + Bunny("bunny", 5, Feet(0.4f), state: "idle") + "," + Prop("branch2", "branch", 5, Feet(0.3f)));
        w.StepSeconds(0.3f);
        Assert.DoesNotContain(Named("branch"), o => o.Name == "branch");
        Assert.True(SceneObject.IsAlive(At("branch2")));
        Assert.Equal(1, Count(w, "witch_cackle")); // she laughs
        Assert.False(Get<Witch>("witch").StateAllowsMove);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("branch TriggerEnter2DEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_carrot_on_a_snowman_stays_there_when_a_bunny_touches_it()
    {
        var w = World(PuzzleScene.Snowman("snowman1", 0) + "," + Bunny("bunny", 20, Feet(0.4f), state: "idle"), step: false);
        using var _ = w;
        var carrot = PuzzleScene.At("snowman1Parts/carrot");
        carrot.AddComponent<Prop>();
        w.Step();
        // The building order matters: a slot such as ballMediumPh appears only after an earlier
        // part is placed, and takes nothing while hidden. The first nine steps include the carrot,
        // as the next check confirms.
        foreach (var (part, ph) in PuzzleScene.BuildingOrder.Take(9))
            Hand.Place(PuzzleScene.At("snowman1Parts/" + part), PuzzleScene.At("snowman1/" + ph));
        Assert.True(PuzzleScene.At("snowman1").GetComponent<Snowman>()!.IsSnapped(carrot));
        var bunny = Body("bunny");
        // Without gravity the bunny stays where it is put, right on the carrot, instead of falling
        // away before the contact is noticed.
        bunny.GravityScale = 0;
        bunny.Position = carrot.Transform.Position.Xy();
        w.StepSeconds(0.3f);
        // Proves that the touch did happen, so the carrot survives because it is snapped and not
        // because the bunny missed it.
        Assert.Contains("carrot TriggerEnter2DEvent bunny", w.LogLines);
        Assert.True(SceneObject.IsAlive(carrot));
        Assert.Equal(0, Count(w, "eat_chip"));
    }

    [Fact]
    public void An_enemy_spawned_beyond_an_edge_lights_that_edges_marker_until_the_view_reaches_it_and_each_side_follows_the_last_one()
    {
        var bunny = new Dictionary<string, string> { ["bunny"] = Bunny("bunny", 0, 0, state: "idle") };
        using var w = World(Spawner("right", 12, Feet(0.4f), """{ "prefab": "bunny" }""") + "," + Spawner("farRight", 15, Feet(0.4f), """{ "prefab": "bunny" }""")
            + "," + Spawner("left", -12, Feet(0.4f), """{ "prefab": "bunny" }""") + "," + Spawner("middle", 3, Feet(0.4f), """{ "prefab": "bunny" }"""), bunny);
        // At x = 3 this bunny is already in view, so it must light neither marker.
        Get<Spawner>("middle").Create();
        w.Step();
        Assert.Equal((false, false), (Shown("dangerL"), Shown("dangerR")));

        var first = Get<Spawner>("right").Create()!;
        w.Step();
        Assert.Equal((false, true), (Shown("dangerL"), Shown("dangerR")));
        Get<Spawner>("left").Create();
        w.Step();
        Assert.Equal((true, true), (Shown("dangerL"), Shown("dangerR")));

        // the camera pans right past the first: its marker goes off, and comes back when the view returns
        var cam = Camera.Main!.Transform;
        // The first enemy is at x = 12. From a camera at 0 it is 12 away and out of view; from 6
        // it is only 6 away and in view, so its marker goes off.
        cam.Position = new Vector3(6, 0, -10);
        w.Step();
        Assert.False(Shown("dangerR"));
        cam.Position = new Vector3(0, 0, -10);
        w.Step();
        Assert.True(Shown("dangerR"));

        // a second one on the right replaces the first: when it goes, the marker goes off with the first still beyond
        var second = Get<Spawner>("farRight").Create()!;
        w.Step();
        SceneObject.Destroy(second);
        w.Step(2);
        Assert.True(SceneObject.IsAlive(first));
        Assert.False(Shown("dangerR"));
        // The sides are tracked apart: losing the enemy on the right leaves the left marker lit.
        Assert.True(Shown("dangerL"));
    }

    [Fact]
    public void A_spawned_mushroom_can_be_dragged_once_it_has_grown()
    {
        using var w = World(Spawner("mushrooms", 0, GroundTop, """{ "prefab": "mushroom" }"""));
        var mushroom = Get<Spawner>("mushrooms").Create()!;
        w.Step();
        Assert.False(Manager.CanBeDragged(mushroom));
        var drag = Get<DragDropManager>("4 - Infrastructure");
        // Aims only 0.02 above the foot, where even a barely grown mushroom can be hit, so that
        // the refusal is due to its size and not to a missed press. The second press, on the grown
        // mushroom, aims 0.4 up.
        var at = Camera.Main!.WorldToScreenPoint(mushroom.Transform.Position + new Vector3(0, 0.02f, 0)).Xy();
        w.Input.PointerDown(0, at);
        w.Step();
        Assert.Null(drag.Dragged);
        // The refused press has to end first, so that the next PointerDown is a new one.
        w.Input.PointerUp(0);
        w.StepSeconds(0.5f);
        Assert.True(mushroom.Transform.LocalScale.X >= 1);
        Assert.True(Manager.CanBeDragged(mushroom));
        at = Camera.Main.WorldToScreenPoint(mushroom.Transform.Position + new Vector3(0, 0.4f, 0)).Xy();
        w.Input.PointerDown(0, at);
        w.Step();
        Assert.Same(mushroom, drag.Dragged);
    }
}
