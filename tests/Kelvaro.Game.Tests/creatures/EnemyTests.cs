/*
 * Enemies are tested here inside small simulated scenes: each test joins JSON fragments for
 * bunnies, witches, stones or props, hands them to Create, and advances the returned world frame
 * by frame. Helpers such as Body, Get, At and Named look objects up by name without being given a
 * world, so Create has to run first. Results are then read from four sides: the objects left in
 * the scene, the sounds played, the log lines and the kill counter. Most tests place bodies by
 * hand after creation, so that a contact happens at a known moment with a known velocity.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Game.Tests.creatures.CreatureScene;

namespace Kelvaro.Game.Tests.creatures;

public sealed class EnemyTests
{
    private const float Feet = GroundTop + 0.4f; // a bunny's centre standing on the ground

    /// <summary>
    /// The counter lives in the application-wide singleton, yet the tests compare it with absolute
    /// values, so they rely on it standing at zero once Create has built a world.
    /// </summary>
    private static int Kills => ApplicationService.Instance.GameProgress.KilledEnemies;

    /// <summary>A bunny floating at the origin and a crusher placed relative to it, moving at (vx, vy) without gravity.</summary>
    [Theory]
    [InlineData(0, -3, 0, 0.6f, true)]
    [InlineData(0, -0.9f, 0, 0.6f, false)] // too slow
    [InlineData(0, -3, 0, 0.5f, false)]    // not high enough above it
    [InlineData(3, 0, -0.75f, 0, false)]   // a sideways push
    [InlineData(0, -3, 0, -0.6f, false)]   // coming from below
    public void A_heavy_item_crushes_an_enemy_only_falling_faster_than_1_from_more_than_half_a_unit_above(
        float vx, float vy, float dx, float dy, bool killed)
    {
        // The stone starts at (5, 5), well away from the bunny, so nothing touches until the
        // case's own offset and velocity are set below.
        using var w = Create(Bunny("bunny", 0, 0, state: "idle") + "," + Heavy("stone", "stone", 5, 5, 1, 1, gravity: false));
        var bunny = Body("bunny");
        // Without gravity and at rest, the bunny adds no speed of its own, and the stone's (vx,
        // vy) is the whole approach speed the rule sees.
        bunny.GravityScale = 0;
        bunny.Position = Vector2.Zero;
        bunny.Velocity = Vector2.Zero;
        var stone = Body("stone");
        stone.Position = new Vector2(dx, dy);
        stone.Velocity = new Vector2(vx, vy);
        // The 0.02 s frame gives physics one step in which to find the contact; the ordinary frame
        // after it lets the removal and the spawned ghost show up in the scene.
        w.Step(1, 0.02f);
        w.Step();
        Assert.Equal(killed ? 1 : 0, Kills);
        Assert.Equal(killed, Named("bunny").Count == 0);
        Assert.Equal(killed ? 1 : 0, Count(w, "bunny_die"));
        Assert.Equal(killed ? 1 : 0, Named("ghost(Clone)").Count);
        Assert.Empty(Named("puff(Clone)")); // a crushed enemy leaves no explosion
    }

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(0f, false)]
    public void An_icicle_crushes_by_the_velocity_it_had_in_its_last_frame_even_once_its_body_has_stopped(float lastFrame, bool killed)
    {
        using var w = Create(Bunny("bunny", 0, 0, state: "idle") + """
            , { "name": "icicle", "tag": "icicle", "position": [5, 5, 0],
                "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Constraints": "FreezeRotation" },
                                { "type": "BoxCollider2D", "Size": [0.4, 1] }, { "type": "Icicle" } ] }
            """);
        Body("bunny").GravityScale = 0;
        Body("bunny").Position = Vector2.Zero;
        At("icicle").Transform.LocalScale = Vector3.One; // it starts at a tenth of its size
        var icicle = Body("icicle");
        // This frame exists only to have LastYVel recorded, far from the bunny. Afterwards the
        // body is stopped, so in both cases its real velocity at the contact is zero and only the
        // recorded value differs.
        icicle.Velocity = new Vector2(0, lastFrame);
        w.Step();
        Assert.Equal(lastFrame, Get<Icicle>("icicle").LastYVel, 3);
        icicle.Velocity = Vector2.Zero;
        // The icicle reaches 0.5 below its centre, so at 0.8 it overlaps a bunny reaching 0.4
        // above its own centre, while still being more than half a unit higher.
        icicle.Position = new Vector2(0, 0.8f);
        w.Step(1, 0.02f);
        w.Step();
        Assert.Equal((killed ? 1 : 0, killed), (Kills, Named("bunny").Count == 0));
    }

    [Theory]
    [InlineData(true, "ghostWalk(Clone)")]
    [InlineData(false, "ghost(Clone)")]
    public void A_crushed_witch_leaves_the_walking_ghost_and_one_who_waves_goodbye_her_own(bool crushed, string ghost)
    {
        // Speed 0 keeps the witch from walking out from under the stone.
        using var w = Create(Witch("witch", 0, 0, speed: 0) + "," + Heavy("stone", "stone", 5, 5, 1, 1, gravity: false));
        Body("witch").GravityScale = 0;
        Body("witch").Position = Vector2.Zero;
        if (crushed)
        {
            Body("stone").Position = new Vector2(0, 1.2f);
            Body("stone").Velocity = new Vector2(0, -4);
            w.Step(1, 0.02f);
        }
        else
        {
            Get<Witch>("witch").OnWaved();
        }
        w.Step();
        Assert.Single(Named(ghost));
        // Adding up both kinds proves that the other ghost was not left as well.
        Assert.Equal(1, Named("ghost(Clone)").Count + Named("ghostWalk(Clone)").Count);
        Assert.Equal(crushed ? 1 : 0, Kills);
        Assert.Equal(crushed ? 0 : 1, Named("explosion(Clone)").Count);
        Assert.Equal(1, Count(w, "witch_die"));
    }

    [Fact]
    public void A_bunny_that_touches_a_mushroom_eats_it_is_poisoned_and_dies_of_it_without_counting_as_a_kill()
    {
        using var w = Create(Bunny("bunny", -1, Feet, state: "idle") + "," + Spawner("mushrooms", 0, GroundTop, """{ "prefab": "mushroom" }"""));
        var mushroom = Get<Spawner>("mushrooms").Create()!;
        var animator = Get<Animator>("bunny");
        // Half a second one unit apart leaves the mushroom untouched, so the later eating must
        // come from the contact and not from time passing.
        w.StepSeconds(0.5f);
        Assert.True(SceneObject.IsAlive(mushroom));
        Body("bunny").Velocity = new Vector2(3, 0);
        // At 3 units per second the gap closes well within 60 frames; the limit turns a missed
        // contact into a failed assertion instead of an endless loop.
        for (int i = 0; i < 60 && SceneObject.IsAlive(mushroom); i++) w.Step();
        Assert.False(SceneObject.IsAlive(mushroom));
        Assert.Contains("enemy OnTriggerEnter2D!  other = mushroom(Clone)", w.LogLines);
        Assert.Equal(1, Count(w, "eat_chip"));
        Assert.True(animator.GetBool("isPoisoned"));
        Assert.Equal("poisoned", animator.GetCurrentStateName(0));
        Assert.Single(Named("mushroom(Clone)")); // its spawner made a new one
        w.StepSeconds(0.6f);
        Assert.Single(Named("puff(Clone)")); // the poison puff of the animation's first event
        w.StepSeconds(0.6f);
        Assert.Empty(Named("bunny"));
        // Death by poison still plays bunny_die but leaves the kill counter alone, unlike being
        // crushed.
        Assert.Equal(0, Kills);
        Assert.Equal(1, Count(w, "bunny_die"));
    }

    [Fact]
    public void Every_trigger_contact_of_an_enemy_is_written_to_the_log()
    {
        // The bunny falls from 0 through the cloud at -1.5 and then the fog at -2.5, which fixes
        // the order of the log lines. Neither trigger has a tag, and the bunny survives both.
        using var w = Create(Bunny("bunny", 0, 0, state: "idle") + """
            , { "name": "cloud", "position": [0, -1.5, 0], "components": [ { "type": "BoxCollider2D", "Size": [2, 0.4], "IsTrigger": true } ] }
            , { "name": "fog", "position": [0, -2.5, 0], "components": [ { "type": "BoxCollider2D", "Size": [2, 0.4], "IsTrigger": true } ] }
            """);
        w.StepSeconds(1.5f);
        // Comparing the whole filtered list also rules out a second line for the same contact.
        Assert.Equal(["enemy OnTriggerEnter2D!  other = cloud", "enemy OnTriggerEnter2D!  other = fog"],
            w.LogLines.Where(l => l.StartsWith("enemy OnTriggerEnter2D!", StringComparison.Ordinal)));
        Assert.True(SceneObject.IsAlive(At("bunny")));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hopping_bunny_jumps_at_most_once_a_second_along_the_direction_its_spawner_gave(float direction)
    {
        var prefabs = new Dictionary<string, string> { ["bunny"] = Bunny("bunny", 0, 0) };
        using var w = Create(Spawner("bunnies", 0, Feet, """{ "prefab": "bunny" }""", $$""", "SpawnedDirection": [{{F(direction)}}, 0]"""), prefabs);
        var bunny = Get<Spawner>("bunnies").Create()!;
        w.StepSeconds(6.5f);
        var jumps = Times(w, "jump").ToList();
        Assert.InRange(jumps.Count, 5, 6);
        // Each jump is paired with the next, so five jumps give four gaps, and each gap must be
        // strictly longer than one second.
        Assert.All(jumps.Zip(jumps.Skip(1)), p => Assert.True(p.Second - p.First > 1, $"jumps {p.Second - p.First:0.000} s apart"));
        Assert.Equal(direction < 0, bunny.Transform.LocalScale.X < 0);
        Assert.Equal(new Vector2(direction, 0), bunny.GetComponent<Bunny>()!.Direction);
        // Multiplying by the direction lets one check serve both cases: a bunny sent left that
        // ends at -2.5 gives 2.5.
        Assert.True(bunny.Transform.Position.X * direction > 2, $"hopped to {bunny.Transform.Position.X}");
    }

    [Fact]
    public void A_bunny_jumps_only_in_its_jump_state_and_only_from_the_ground()
    {
        using var w = Create(Bunny("idler", -3, Feet, state: "idle") + "," + Bunny("faller", 3, 4));
        var ground = Get<GroundHitCheck>("faller");
        double? landed = null;
        for (int i = 0; i < 5 * 60; i++)
        {
            w.Step();
            // Only the first landing is kept, since isGrounded can turn true again after each hop.
            if (landed is null && ground.isGrounded) landed = w.Runtime.Time.GameTime;
        }
        // seven units of fall take about 1.2 s; it may push off only once it stands
        Assert.InRange(landed!.Value, 1.1, 1.4);
        var jumps = Times(w, "jump").ToList();
        // Landing at about 1.2 s leaves 3.8 s of the five, and with gaps over a second that allows
        // jumps near 1.2, 2.2, 3.2 and 4.2, four at most. Sounds are counted for the whole scene,
        // so a jump by the idler would show here too.
        Assert.InRange(jumps.Count, 3, 4);
        Assert.True(jumps[0] >= landed.Value);
        Assert.True(Get<Bunny>("faller").isJumping());
        Assert.False(Get<Bunny>("idler").isJumping());
        Assert.Equal(-3, Body("idler").Position.X, 2);
    }

    [Fact]
    public void A_laughing_witch_stands_still_until_her_laugh_ends_and_the_developers_L_makes_every_witch_laugh()
    {
        using var w = Create(Witch("witch", -4, GroundTop + 0.8f) + "," + Witch("other", 4, GroundTop + 0.8f, speed: -1));
        // Both greetings have already been played when Create returns, before the test steps the
        // world.
        Assert.Equal(2, Count(w, "witch_greeting"));
        w.StepSeconds(1);
        Assert.True(Walked(w, "witch", 0.5f) > 0.3f);
        w.Input.TapKey(Key.L);
        w.Step(2);
        Assert.Equal(2, Count(w, "witch_cackle"));
        Assert.All(new[] { "witch", "other" }, n => Assert.False(Get<Witch>(n).StateAllowsMove));
        // The next measurement covers 0.2 to 0.7 s of the laugh, and the one after the 0.4 s wait
        // starts at about 1.1 s. Changing the laugh's length outside those limits breaks this
        // test.
        w.StepSeconds(0.2f);
        Assert.InRange(Walked(w, "witch", 0.5f), -0.02f, 0.02f); // friction has stopped her
        w.StepSeconds(0.4f); // the laugh has ended
        Assert.True(Get<Witch>("witch").StateAllowsMove);
        Assert.True(Walked(w, "witch", 0.5f) > 0.3f);
        Assert.True(Walked(w, "other", 0.5f) < -0.3f);
    }

    /// <summary>How far along x the body moves in the next <paramref name="seconds"/>.</summary>
    private static float Walked(TestWorld w, string name, float seconds)
    {
        // Read before the world advances, as measuring costs simulated time. The result is signed:
        // a walk to the left is negative.
        float x = Body(name).Position.X;
        w.StepSeconds(seconds);
        return Body(name).Position.X - x;
    }

    [Fact]
    public void A_witch_in_the_air_keeps_falling_and_walks_once_she_has_landed()
    {
        using var w = Create(Witch("witch", 0, 2));
        w.StepSeconds(0.4f);
        Assert.True(Body("witch").Velocity.Y < -3);
        // Sideways speed stays zero in the air although her walking speed is set; falling and
        // walking do not mix.
        Assert.Equal(0, Body("witch").Velocity.X, 3);
        w.StepSeconds(1.5f);
        Assert.True(Walked(w, "witch", 0.5f) > 0.3f);
        Assert.InRange(Body("witch").Position.Y, GroundTop + 0.7f, GroundTop + 0.9f);
    }

    [Fact]
    public void A_witch_who_collects_a_branch_destroys_it_laughs_and_carries_it_and_a_poisoned_one_stops_for_good()
    {
        using var w = Create(Witch("witch", 0, GroundTop + 0.8f) + "," + Witch("sick", 3, GroundTop + 0.8f) + """
            , { "name": "branch", "tag": "branch", "position": [-3, 0, 0], "components": [ { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "Prop" } ] }
            """);
        var witch = Get<Witch>("witch");
        // The branch lies three units away, so it is this call, not a contact, that collects it.
        witch.CollectBranch(Get<Prop>("branch"));
        w.Step();
        Assert.Empty(Named("branch"));
        // An entity's Die logs its name, so the missing line shows that the branch was removed by
        // another route.
        Assert.DoesNotContain("Die branch", w.LogLines);
        Assert.True(Get<Animator>("witch").GetBool("carriesBranch"));
        Assert.Equal("laugh", Get<Animator>("witch").GetCurrentStateName(0));
        Assert.False(witch.StateAllowsMove);

        Get<Witch>("sick").OnPoisonEaten();
        // Three seconds is far longer than a laugh lasts, so a witch who was merely laughing would
        // be walking again by now.
        w.StepSeconds(3);
        Assert.False(Get<Witch>("sick").StateAllowsMove);
        Assert.Equal(0, Body("sick").Velocity.X, 2);
    }
}
