/*
 * Runs spawners and the icicles and mushrooms they create in a headless scene, checking when
 * things are created, unlocked, dropped and replaced. A test builds a scene from JSON, fetches the
 * spawner, subscribes to its events and then steps the world or calls Create itself. Subscribing
 * has to come before the creation of interest, since the lists and counters hold only what is
 * raised later. Icicles and mushrooms share a life cycle of growing while locked, unlocking at
 * full size and asking their spawner for one replacement when they are lost.
 */
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Game.Tests.creatures.CreatureScene;

namespace Kelvaro.Game.Tests.creatures;

public sealed class SpawnerTests
{
    /// <summary>
    /// The key is the name a spawner's "prefab" entry refers to, so the two must match.
    /// </summary>
    private static readonly Dictionary<string, string> Token = new() { ["token"] = """{ "name": "token" }""" };

    /// <summary>
    /// Returns a list that is still empty and fills as the spawner raises OnCreated, with the game
    /// time of each creation. Creations before the call are missing, which lets a test count
    /// replacements only.
    /// </summary>
    private static List<double> Creations(Spawner s, TestWorld w)
    {
        var times = new List<double>();
        s.OnCreated += (_, _) => times.Add(w.Runtime.Time.GameTime);
        return times;
    }

    /// <summary>
    /// With a start delay of 2 and an interval of 5, creations fall at 2, 7 and 12. Pausing 3
    /// seconds from 0.5 shifts all of them to 5, 10 and 15. Pausing from 3 to 6 leaves the first at
    /// 2 and stretches the next wait: 2 + 5 + 3 = 10, then 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { 2.0, 7.0, 12.0 })]
    [InlineData(0.5f, 3f, new[] { 5.0, 10.0, 15.0 })] // paused while it waits for its start
    [InlineData(3f, 3f, new[] { 2.0, 10.0, 15.0 })]   // paused between two creations
    public void A_spawner_waits_its_start_delay_then_creates_at_its_interval_up_to_its_limit_leaving_paused_time_out(
        float pauseAt, float pauseFor, double[] expected)
    {
        using var w = Create(Spawner("spawner", 0, 0, """{ "prefab": "token" }""", """, "autoCreateAfter": 5, "maxAutoCreations": 3, "startDelay": 2"""), Token);
        var spawner = Get<Spawner>("spawner");
        var times = Creations(spawner, w);
        double start = w.Runtime.Time.GameTime - HeadlessWorld.Frame; // the scene started a frame ago
        // Twenty-five seconds passes the latest expected creation, at 15, by more than one
        // interval, so a fourth creation beyond the limit would be noticed.
        while (w.Runtime.Time.GameTime - start < 25)
        {
            double t = w.Runtime.Time.GameTime - start;
            // Set anew before each step from the elapsed game time, which has to go on running
            // during the pause or the pause would never end. A pauseFor of 0 leaves the game
            // running throughout.
            ApplicationService.Instance.GamePaused = pauseFor > 0 && t >= pauseAt && t < pauseAt + pauseFor;
            w.Step();
        }
        Assert.Equal(expected.Length, times.Count);
        // A creation may come up to three frames late but not early, since timers are only checked
        // once a frame.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i] - start, expected[i], expected[i] + 3 * HeadlessWorld.Frame);
        Assert.Equal(3, spawner.AutoCreateCounter);
        Assert.Equal(3, At("spawner").Transform.ChildCount);
    }

    [Fact]
    public void A_spawner_without_an_interval_makes_only_replacements_and_developer_copies_and_is_invisible()
    {
        using var w = Create(Spawner("spawner", 4, 1, """{ "prefab": "token" }"""), Token);
        Assert.False(Get<SpriteRenderer>("spawner").Enabled);
        // Ten seconds pass with no creation, because without autoCreateAfter nothing is made on a
        // timer.
        w.StepSeconds(10);
        Assert.Equal(0, At("spawner").Transform.ChildCount);
        var made = Get<Spawner>("spawner").Create()!;
        // A created object is placed at the spawner's position and becomes its child, which is why
        // child counts serve as creation counts here.
        Assert.Equal((new Vector3(4, 1, 0), "spawner"), (made.Transform.Position, made.Transform.Parent!.SceneObject.Name));
        w.Input.TapKey(Key.Space);
        w.Step(2);
        Assert.Equal(2, At("spawner").Transform.ChildCount);
        // The counter covers automatic creations only; the direct call and the Space copy both
        // leave it at 0.
        Assert.Equal(0, Get<Spawner>("spawner").AutoCreateCounter);
    }

    [Fact]
    public void Space_makes_every_spawner_create_unless_it_is_empty_waiting_or_spent()
    {
        // Expected child counts after Space: "empty" has no prefab, 0; "waiting" is still in its
        // start delay, 0; "spent" keeps the one it made by itself, 1; "idle" gets its copy from
        // the key, 1.
        using var w = Create(string.Join(",",
            Spawner("empty", 0, 0, ""),
            Spawner("waiting", 1, 0, """{ "prefab": "token" }""", """, "autoCreateAfter": 1, "startDelay": 100"""),
            Spawner("spent", 2, 0, """{ "prefab": "token" }""", """, "autoCreateAfter": 1, "maxAutoCreations": 1"""),
            Spawner("idle", 3, 0, """{ "prefab": "token" }""")), Token);
        // These frames let "spent" make its single automatic creation before the key is pressed.
        // With no start delay the first one does not wait for the interval.
        w.Step(3);
        w.Input.TapKey(Key.Space);
        w.Step(2);
        Assert.Equal([0, 0, 1, 1], new[] { "empty", "waiting", "spent", "idle" }.Select(n => At(n).Transform.ChildCount));
    }

    [Fact]
    public void A_created_entity_is_logged_and_given_the_spawners_direction_before_it_starts()
    {
        var prefabs = new Dictionary<string, string> { ["thing"] = """{ "name": "thing", "components": [ { "type": "EntityBase" } ] }""" };
        using var w = Create(Spawner("spawner", 0, 0, """{ "prefab": "thing" }""", """, "SpawnedDirection": [-1, 0]"""), prefabs);
        SceneObject? told = null;
        Get<Spawner>("spawner").OnCreated += (s, e) => told = e.Value;
        var made = Get<Spawner>("spawner").Create();
        Assert.Same(made, told);
        // Read straight after Create with no step between, so the direction has to be set during
        // creation and not by a later update.
        Assert.Equal(new Vector2(-1, 0), made!.GetComponent<EntityBase>()!.Direction);
        Assert.Contains("Create EntityBase! thing", w.LogLines);
    }

    // ---- icicles ----------------------------------------------------------------------------------

    private static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).Xy();

    /// <summary>
    /// Press and release each get a frame of their own, so a tap costs two frames, during which a
    /// growing icicle goes on growing. The position is in screen coordinates, so world points go
    /// through Screen first.
    /// </summary>
    private static void Tap(TestWorld w, Vector2 at)
    {
        w.Input.PointerDown(0, at);
        w.Step();
        w.Input.PointerUp(0);
        w.Step();
    }

    /// <summary>
    /// Counts a child's events from the moment of construction. Falls can only rise for an icicle;
    /// for a mushroom it stays 0.
    /// </summary>
    private sealed class Watch
    {
        public int Unlocked, Taps, Falls;

        public Watch(SpawnerChild child)
        {
            child.OnUnlocked += (_, _) => Unlocked++;
            child.OnFingerDownDone += (_, _) => Taps++;
            if (child is Icicle icicle) icicle.OnFall += (_, _) => Falls++;
        }
    }

    /// <summary>
    /// The caller owns the returned world and must dispose of it. The icicle is created by hand and
    /// has not been stepped yet. Any cover text is appended to the scene's object list, so it must
    /// begin with a comma.
    /// </summary>
    private static (TestWorld World, Icicle Icicle) HangingIcicle(string cover = "")
    {
        var w = Create(Spawner("icicles", 0, 3, """{ "prefab": "icicle" }""") + cover);
        var icicle = Get<Spawner>("icicles").Create()!.GetComponent<Icicle>()!;
        return (w, icicle);
    }

    [Fact]
    public void An_icicle_grows_locked_unlocks_once_melts_a_stage_a_tap_and_falls_on_the_third_of_four()
    {
        var (w, icicle) = HangingIcicle();
        using var _ = w;
        var watch = new Watch(icicle);
        // The icicle hangs down from its spawner at y 3, so this point 0.8 lower lies on its body.
        var at = Screen(new Vector3(0, 2.2f, 0));
        var sw = icicle.GetComponent<Commons.Effects.SpriteSwitcher>()!;
        w.Step();
        Assert.Equal(0.15f, icicle.Transform.LocalScale.X, 3); // started at a tenth, one growth step since
        Tap(w, at); // locked: nothing
        Assert.Equal((0, 0), (watch.Taps, sw.CurrentIndex));
        // Growth is 0.05 a frame, so 0.1 to 1 takes 18 steps. The early tap happened near a scale
        // of 0.25, well before the unlock; half a second covers the rest.
        w.StepSeconds(0.5f);
        Assert.True(icicle.Transform.LocalScale.X >= 1);
        Assert.Equal(1, watch.Unlocked);
        Assert.False(icicle.SceneObject.Transform.Find("lock")!.SceneObject.ActiveSelf);
        Assert.False(icicle.SceneObject.Transform.Find("drag_blocker")!.SceneObject.ActiveSelf);
        Assert.False(icicle.SceneObject.Transform.Find("arrow")!.SceneObject.ActiveSelf);
        icicle.ShowArrow(true);
        Assert.True(icicle.SceneObject.Transform.Find("arrow")!.SceneObject.ActiveSelf);

        for (int tap = 1; tap <= 2; tap++)
        {
            Tap(w, at);
            Assert.Equal((tap, tap, 0), (watch.Taps, sw.CurrentIndex, watch.Falls));
        }
        // Two melted stages are not enough: the body stays kinematic, and gravity takes hold only
        // when the third tap makes it dynamic.
        Assert.Equal(RigidbodyType2D.Kinematic, icicle.GetComponent<Rigidbody2D>()!.BodyType);
        Tap(w, at);
        Assert.Equal((3, 3, 1), (watch.Taps, sw.CurrentIndex, watch.Falls));
        Assert.Equal(RigidbodyType2D.Dynamic, icicle.GetComponent<Rigidbody2D>()!.BodyType);
        // Disabling the collider puts the falling icicle out of reach of taps, so a fourth one
        // cannot raise the tap or fall counts again.
        Assert.False(icicle.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(1, Count(w, "icicle_fall"));
        Tap(w, Screen(icicle.Transform.Position + new Vector3(0, -0.8f, 0))); // wherever it is now, a tap cannot reach it
        Assert.Equal((3, 1, 1), (watch.Taps, watch.Falls, watch.Unlocked));
    }

    [Fact]
    public void A_fallen_icicle_is_replaced_once_a_second_later_and_shrinks_away()
    {
        var (w, icicle) = HangingIcicle();
        using var _ = w;
        // Lets it reach full size first, since the shrinking checked below starts from there.
        w.StepSeconds(0.5f);
        var spawner = Get<Spawner>("icicles");
        var replacements = Creations(spawner, w);
        // Called directly instead of through three taps; the replacement depends on the fall
        // itself.
        icicle.Fall();
        double fell = w.Runtime.Time.GameTime;
        // Brackets the one-second delay: nothing at 0.9, one replacement by 1.1.
        w.StepSeconds(0.9f);
        Assert.Empty(replacements);
        w.StepSeconds(0.2f);
        var replaced = Assert.Single(replacements);
        Assert.InRange(replaced - fell, 1, 1 + 2 * HeadlessWorld.Frame);
        Assert.True(icicle.Respawned);
        // shrinking by 0.05 a frame from full size: gone within a second, and never replaced twice
        w.StepSeconds(1);
        Assert.False(SceneObject.IsAlive(icicle.SceneObject));
        w.StepSeconds(2);
        Assert.Single(replacements);
        // The one clone left is the replacement, since the fallen icicle is already destroyed.
        Assert.Single(Named("icicle(Clone)"));
    }

    [Fact]
    public void An_icicle_never_tapped_never_falls_and_space_steps_its_stages_without_a_fall()
    {
        var (w, icicle) = HangingIcicle();
        using var _ = w;
        var watch = new Watch(icicle);
        w.StepSeconds(10);
        Assert.Equal((0, 1), (watch.Falls, Named("icicle(Clone)").Count));
        for (int i = 0; i < 3; i++)
        {
            // Each press moves the icicle one stage, so three bring the index to 3, the stage at
            // which a tap would have dropped it, yet no fall is raised.
            w.Input.TapKey(Key.Space);
            w.Step(2);
        }
        var sw = icicle.GetComponent<Commons.Effects.SpriteSwitcher>()!;
        Assert.Equal((3, 0), (sw.CurrentIndex, watch.Falls));
        Assert.Equal(RigidbodyType2D.Kinematic, icicle.GetComponent<Rigidbody2D>()!.BodyType);
        // stepped to its last stage by the developers' key, the next tap lets it fall
        Tap(w, Screen(new Vector3(0, 2.2f, 0)));
        Assert.Equal(1, watch.Falls);
    }

    [Fact]
    public void A_tap_where_the_physics_finds_another_collider_in_front_does_not_reach_the_icicle()
    {
        // The cover spans y 1.95 to 2.45 (2.2 plus or minus 0.25) and lies nearer the camera at z
        // -1. A tap at 2.2 therefore hits it first, while 1.7 is clear of it and reaches the
        // icicle.
        var (w, icicle) = HangingIcicle("""
            , { "name": "cover", "position": [0, 2.2, -1], "components": [ { "type": "BoxCollider2D", "Size": [2, 0.5], "IsTrigger": true } ] }
            """);
        using var _ = w;
        var watch = new Watch(icicle);
        w.StepSeconds(0.5f);
        Tap(w, Screen(new Vector3(0, 2.2f, 0)));
        Assert.Equal(0, watch.Taps);
        Tap(w, Screen(new Vector3(0, 1.7f, 0))); // below the cover
        Assert.Equal(1, watch.Taps);
    }

    // ---- mushrooms --------------------------------------------------------------------------------

    [Fact]
    public void A_mushroom_grows_locked_and_unlocks_at_full_size()
    {
        using var w = Create(Spawner("mushrooms", 0, -3.5f, """{ "prefab": "mushroom" }"""));
        var mushroom = Get<Spawner>("mushrooms").Create()!.GetComponent<Mushroom>()!;
        var watch = new Watch(mushroom);
        w.Step();
        Assert.True(mushroom.IsLocked());
        Assert.Equal(0.15f, mushroom.Transform.LocalScale.X, 3); // started at a tenth, one growth step since
        w.StepSeconds(0.5f);
        Assert.False(mushroom.IsLocked());
        Assert.Equal(1, watch.Unlocked);
    }

    [Fact]
    public void A_destroyed_mushroom_logs_once_and_its_spawner_makes_one_replacement()
    {
        using var w = Create(Spawner("mushrooms", 0, -3.5f, """{ "prefab": "mushroom" }"""));
        var spawner = Get<Spawner>("mushrooms");
        var first = spawner.Create()!;
        w.Step();
        // Subscribed after the first creation, so the list holds the replacement only.
        var made = Creations(spawner, w);
        SceneObject.Destroy(first);
        // Destruction takes effect as frames pass, and the replacement follows from it, so the
        // results are read a few frames later.
        w.Step(3);
        Assert.Single(w.LogLines, l => l == "Mushroom Destroy");
        Assert.Single(made);
        Assert.Single(Named("mushroom(Clone)"));
    }

    [Fact]
    public void A_child_forced_to_respawn_asks_for_one_replacement_only()
    {
        using var w = Create(Spawner("mushrooms", 0, -3.5f, """{ "prefab": "mushroom" }"""));
        var spawner = Get<Spawner>("mushrooms");
        var child = spawner.Create()!.GetComponent<Mushroom>()!;
        var made = Creations(spawner, w);
        // The flag stays set for all 30 frames, yet one replacement is made: once Respawned is
        // true the child does not ask again.
        child.ForceRespawn = true;
        w.Step(30);
        Assert.Single(made);
        Assert.True(child.Respawned);
    }

    [Fact]
    public void Unloading_a_level_with_mushrooms_makes_no_new_ones()
    {
        using var w = Create(Spawner("mushrooms", 0, -3.5f, """{ "prefab": "mushroom" }"""));
        Get<Spawner>("mushrooms").Create();
        w.Step();
        // Loading another scene destroys the mushroom while its spawner is going too, the one kind
        // of destruction that must not lead to a replacement.
        SceneManager.LoadScene("Empty");
        w.Step(2);
        Assert.Empty(Named("mushroom"));
        // An error logged while the old scene is torn down also fails the test.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == Kelvaro.Engine.Diagnostics.LogLevel.Error);
    }
}
