/*
 * The behaviour shared by all entities is tested on one plain object called "thing", built from
 * JSON with an animator whose controller holds four bare states. World creates that scene, and
 * Thing looks the component up in it, so a world must exist before Thing is read. The tests cover
 * turning, dying with its leftovers, and the state switcher, which exists only after OnStart and
 * knows only the states added to it. The last test leaves the scene aside and checks the random
 * source against engine runtimes it builds itself.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Game.Tests.creatures.CreatureScene;

namespace Kelvaro.Game.Tests.creatures;

public sealed class EntityBaseTests
{
    /// <summary>
    /// The extra fields are pasted directly behind the type's value, so a non-empty string has to
    /// begin with a comma.
    /// </summary>
    private static string Entity(string fields = "", string scale = "[1, 1, 1]") => $$"""
        { "name": "thing", "position": [2, 1, 0], "scale": {{scale}},
          "components": [ { "type": "SpriteRenderer" }, { "type": "Animator", "Controller": "animations/states.json" },
                          { "type": "EntityBase"{{fields}} } ] }
        """;

    private const string States = """
        { "layers": [ { "name": "Base", "states": [ { "name": "none" }, { "name": "rest" }, { "name": "yawn" }, { "name": "walk" } ] } ] }
        """;

    /// <summary>
    /// The file key must equal the Controller path written in Entity, or the animator has no states
    /// to play.
    /// </summary>
    private static TestWorld World(string fields = "", string scale = "[1, 1, 1]")
    {
        return Create(Entity(fields, scale), files: new Dictionary<string, string> { ["animations/states.json"] = States });
    }

    /// <summary>
    /// Looked up anew on each use, so tests that go on after the entity's death keep the reference
    /// in a local first.
    /// </summary>
    private static EntityBase Thing => Get<EntityBase>("thing");

    [Fact]
    public void Flip_turns_the_entity_about_and_a_second_flip_restores_it()
    {
        using var w = World(scale: "[1.5, 2, 1]");
        var e = Thing;
        // Before any turn Direction is zero, while the facing already yields right. Flip brings
        // the two into line.
        Assert.Equal((Vector2.Zero, new Vector2(1, 0)), (e.Direction, e.GetMoveDirectionFromFacing()));
        e.Flip();
        Assert.Equal((new Vector2(-1, 0), new Vector2(-1, 0)), (e.Direction, e.GetMoveDirectionFromFacing()));
        // Only the sign of the x scale changes; its size of 1.5 and the y scale are kept.
        Assert.Equal(new Vector3(-1.5f, 2, 1), e.Transform.LocalScale);
        e.Flip();
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 0)), (e.Direction, e.GetMoveDirectionFromFacing()));
        Assert.Equal(new Vector3(1.5f, 2, 1), e.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(10f, 5f)] // an explosion never outlives five seconds
    public void Die_leaves_a_recoloured_explosion_for_its_time_a_mirrored_ghost_for_three_seconds_and_its_sound(float destroyAfter, float expectedLife)
    {
        using var w = World(""", "explodeObject": { "prefab": "explosion" }, "ghostTemplate": { "prefab": "ghost" }, "DeathSound": "bunny_die", """
            + """ "ExplodePartsColor": "#33cc6680", "DestroyExplosionAfter": """ + F(destroyAfter));
        var e = Thing;
        // Turned before dying so that the ghost's x scale of -1 can only have come from the
        // entity's facing.
        e.Flip();
        e.Die();
        // the entity is still there for the rest of the frame, gone after it
        Assert.True(SceneObject.IsAlive(e.SceneObject));
        w.Step();
        Assert.False(SceneObject.IsAlive(e.SceneObject));
        Assert.Equal(1, w.LogLines.Count(l => l == "Die thing"));
        Assert.Equal(1, Count(w, "bunny_die"));

        var explosion = Assert.Single(Named("explosion(Clone)"));
        var particles = explosion.GetComponent<ParticleSystem>()!;
        // The hex pairs divided by 255 give the expected colour: 33 is 51, or 0.2; cc is 204, or
        // 0.8; 66 is 102, or 0.4; and 80 is 128, the alpha.
        Assert.Equal(new Color(0.2f, 0.8f, 0.4f, 128 / 255f), particles.StartColor);
        Assert.Equal(new Vector3(2, 1, 0), explosion.Transform.Position);
        var ghost = Assert.Single(Named("ghost(Clone)"));
        Assert.Equal(new Vector3(-1, 1, 1), ghost.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 1, 0), ghost.Transform.Position);

        // each copy goes when its time is up, not a frame before or after
        double died = w.Runtime.Time.GameTime - HeadlessWorld.Frame;
        // The time of death is one frame back because Die was called before the Step above. Both
        // times stay null until the copy is first seen gone, so a copy that never goes makes the
        // reading of Value below throw.
        double? explosionGone = null, ghostGone = null;
        // Six seconds outlasts the longest life expected here, the five-second cap.
        while (w.Runtime.Time.GameTime - died < 6)
        {
            w.Step();
            double t = w.Runtime.Time.GameTime - died;
            if (explosionGone is null && !SceneObject.IsAlive(explosion)) explosionGone = t;
            if (ghostGone is null && !SceneObject.IsAlive(ghost)) ghostGone = t;
        }
        // Lives are only sampled once a frame, hence the margin of one and a half frames upward
        // and none downward.
        Assert.InRange(explosionGone!.Value, expectedLife, expectedLife + 1.5 * HeadlessWorld.Frame);
        Assert.InRange(ghostGone!.Value, 3, 3 + 1.5 * HeadlessWorld.Frame);
    }

    [Fact]
    public void Die_without_templates_or_sound_only_logs_and_removes_and_a_second_call_does_nothing()
    {
        using var w = World();
        // Counted beforehand, so that sounds played while the world was being created do not
        // matter.
        int sounds = w.Runtime.Audio.Played.Count;
        Thing.Die();
        // The entity is still in the scene at this point, because removal waits for the frame's
        // end, so the second call really reaches a dying entity.
        Thing.Die();
        w.Step();
        Assert.Single(w.LogLines, l => l == "Die thing");
        Assert.Empty(Named("thing"));
        Assert.Equal(sounds, w.Runtime.Audio.Played.Count);
    }

    [Fact]
    public void An_explosion_with_a_sound_plays_it_and_one_without_a_template_is_none_and_silent()
    {
        using var w = World(""", "explodeObject": { "prefab": "puff" }""");
        var made = Thing.InstantiateExplosion(new Vector2(5, 6), null, "poof");
        Assert.NotNull(made);
        Assert.Equal(new Vector3(5, 6, 0), made.Transform.Position);
        Assert.Equal(1, Count(w, "poof"));
        // Made in code, this entity has no explosion template; the requested sound must then stay
        // silent too, which leaves the count of "poof" at one.
        var bare = new SceneObject("bare").AddComponent<EntityBase>();
        Assert.Null(bare.InstantiateExplosion(null, "poof"));
        Assert.Equal(1, Count(w, "poof"));
        // the copy goes after five seconds at the latest
        w.StepSeconds(5.05f);
        Assert.False(SceneObject.IsAlive(made));
    }

    [Theory]
    [InlineData(EntityBase.States.Idle1, true)]
    [InlineData(EntityBase.States.Idle2, true)]
    [InlineData(EntityBase.States.Idle3, true)]
    [InlineData(EntityBase.States.WalkState, false)]
    [InlineData(EntityBase.States.JumpState, false)]
    public void An_entity_is_idle_only_in_the_three_idle_states(int state, bool idle)
    {
        using var w = World();
        var e = Thing;
        Assert.False(e.IsIdle()); // before it starts its switcher there is none
        e.OnStart();
        Assert.False(e.IsIdle()); // no state yet
        // The flag says not idle in all five cases, yet the first three are expected to be idle:
        // IsIdle goes by the state's number and not by this flag.
        e.AddAnimatedState(state, "walk", isIdle: false, stopsVelocity: false);
        e.SetAnimatedState(state);
        Assert.Equal((idle, idle), (e.IsIdle(), e.CanFlipWalking()));
        Assert.Equal("walk", e.GetComponent<Animator>()!.GetCurrentStateName(0));
    }

    [Fact]
    public void An_unknown_state_fails_with_its_number_and_the_entity_unless_string_states_are_allowed()
    {
        using var w = World();
        var e = Thing;
        e.OnStart();
        e.AddAnimatedState(EntityBase.States.Idle1, "rest", isIdle: true, stopsVelocity: true);
        e.SetAnimatedState(EntityBase.States.Idle1);
        var error = Assert.Throws<UnknownAnimationStateException>(() => e.SetAnimatedState(7));
        // The message is compared letter for letter, spelling included.
        Assert.Equal("unknown state : 7 eniity = thing (EntityBase)", error.Message);
        Assert.Equal(EntityBase.States.Idle1, e.Switcher!.CurrentState);
        // With this on, an unknown number is ignored: nothing is thrown and the current state
        // stays Idle1.
        e.Switcher.allowsStringStates = true;
        e.SetAnimatedState(7);
        Assert.Equal(EntityBase.States.Idle1, e.Switcher.CurrentState);
        Assert.Equal([EntityBase.States.Idle1], e.Switcher.StopsVelocity);
        // A state number can be registered only once, even under a different animation name.
        Assert.Throws<ArgumentException>(() => e.AddAnimatedState(EntityBase.States.Idle1, "yawn", false, false));
    }

    [Theory]
    [InlineData(EntityBase.States.Idle1, new[] { EntityBase.States.Idle2 })]
    [InlineData(-1, new[] { EntityBase.States.Idle1, EntityBase.States.Idle2 })]
    public void A_finished_animation_picks_an_idle_state_but_never_the_single_play_one_twice(int singlePlay, int[] seen)
    {
        using var w = World();
        var e = Thing;
        e.OnStart();
        e.AddAnimatedState(EntityBase.States.Idle1, "rest", isIdle: true, stopsVelocity: false);
        e.AddAnimatedState(EntityBase.States.Idle2, "yawn", isIdle: true, stopsVelocity: false);
        var switcher = e.Switcher!;
        // -1 matches neither of the added states, so in that case both may be picked.
        switcher.SinglePlayState = singlePlay;
        var picked = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Going back to Idle1 before each finish makes it the state just played. If it is also
            // the single-play state, only Idle2 is left to pick.
            e.SetAnimatedState(EntityBase.States.Idle1);
            switcher.OnAnimationFinished();
            picked.Add(switcher.CurrentState);
            string name = switcher.CurrentState == EntityBase.States.Idle1 ? "rest" : "yawn";
            Assert.Equal(name, e.GetComponent<Animator>()!.GetCurrentStateName(0));
        }
        // The pick is random, so the 60 rounds are there to make it practically certain that each
        // allowed state turns up. Sorting is needed because a set has no order to compare.
        Assert.Equal(seen.Order(), picked.Order());
    }

    [Fact]
    public void Harming_tags_compare_exactly()
    {
        using var w = World();
        Thing.AddHarmingTag("Icicle");
        Assert.True(Thing.IsHarmedBy("Icicle"));
        Assert.False(Thing.IsHarmedBy("icicle"));
        Assert.False(Thing.IsHarmedBy("stone"));
    }

    [Fact]
    public void The_shared_random_source_repeats_for_a_seed_and_keeps_to_its_bounds()
    {
        static List<int> Draws(int seed)
        {
            using var folder = new TestContent();
            var registry = new Kelvaro.Engine.Content.ComponentRegistry();
            var store = Kelvaro.Engine.Content.ContentStore.Open(folder.Root, registry);
            var rt = new Kelvaro.Engine.Runtime.EngineRuntime(new Kelvaro.Engine.Runtime.EngineOptions { Content = store, Seed = seed });
            // RandHelper takes no runtime as an argument, so the new one has to be made current
            // before the first draw for its seed to count.
            rt.MakeCurrent();
            // ToList performs the 40 draws now; a lazy sequence would draw only when compared,
            // after the bound checks below had used up numbers.
            var draws = Enumerable.Range(0, 40).Select(_ => RandHelper.GetRandomInt(1000)).ToList();
            // The upper bound is exclusive: a bound of 3 gives 0, 1 or 2, and a bound of 0 gives
            // 0.
            Assert.All(Enumerable.Range(0, 200).Select(_ => RandHelper.GetRandomInt(3)), v => Assert.InRange(v, 0, 2));
            Assert.All(Enumerable.Range(0, 200).Select(_ => RandHelper.GetRandomDouble()), v => Assert.True(v is >= 0 and < 1));
            Assert.Equal(0, RandHelper.GetRandomInt(0));
            Assert.Throws<ArgumentOutOfRangeException>(() => RandHelper.GetRandomInt(-1));
            return draws;
        }
        Assert.Equal(Draws(1), Draws(1));
        Assert.NotEqual(Draws(1), Draws(2));
    }
}
