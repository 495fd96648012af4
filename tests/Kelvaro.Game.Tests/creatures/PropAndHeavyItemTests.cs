/*
 * Drops heavy items and props through a headless physics scene and checks what they sound, wear,
 * break and report. Scenes come from the CreatureScene helpers, which also look objects, bodies
 * and components up by name. The landing tests share one path: Drop lifts the item, steps the
 * world and records vertical velocity per frame, then the asserts compare that record with the
 * sounds the world's audio kept. Sound counts add up over a whole world, so repeated drops in one
 * test expect running totals.
 */
using Commons.Effects;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Game.Tests.creatures.CreatureScene;

namespace Kelvaro.Game.Tests.creatures;

public sealed class PropAndHeavyItemTests
{
    private const float Step = 0.02f; // one physics step a frame

    /// <summary>Drops the item from rest at <paramref name="y"/>; the vertical velocity after each frame, by frame number.</summary>
    private static Dictionary<long, float> Drop(TestWorld w, string name, float y, float seconds = 3)
    {
        // The body is fetched once by name, so the item must exist when Drop is called. Setting
        // the height and clearing the velocity makes repeated drops start alike, whatever the last
        // landing left behind.
        var body = Body(name);
        body.Position = new Vector2(body.Position.X, y);
        body.Velocity = Vector2.Zero;
        var vy = new Dictionary<long, float>();
        // At 0.02 a step the default 3 seconds is about 150 frames. Life is checked before each
        // step, so the step in which the item breaks still gets its entry and the loop ends after
        // it.
        for (int i = 0; i < seconds / Step && SceneObject.IsAlive(body.SceneObject); i++)
        {
            w.Step(1, Step);
            // The key is the frame count read after the step, the same numbering as a played
            // sound's Frame, so a sound can be looked up in this dictionary.
            vy[w.Runtime.Time.FrameCount] = body.Velocity.Y;
        }
        return vy;
    }

    [Theory]
    [InlineData(0f, 1)] // 3.5 above the ground: over 6 units a second at the end
    [InlineData(-2.8f, 0)] // 0.3 above: never faster than 4
    public void A_worn_stone_sounds_its_landing_once_on_the_first_step_after_a_fall_faster_than_4_and_breaks(float from, int sounds)
    {
        using var w = Create(Heavy("stone", "stone", 0, -2.9f, 1, 0.8f, extra: """, "dieOnFall": true"""));
        var vy = Drop(w, "stone", from);
        var played = w.Runtime.Audio.Played.Where(p => p.Name == "stone1").ToList();
        Assert.Equal(sounds, played.Count);
        // worn by falls and with no wear sprites, it breaks on its first hard landing
        Assert.Equal(sounds == 0, Named("stone").Count == 1);
        if (sounds == 0)
        {
            // Confirms the premise of the quiet case: the speed never passed 4, so the silence and
            // the unbroken stone come from a slow landing.
            Assert.All(vy.Values, v => Assert.True(v >= -4));
            return;
        }
        Assert.True(vy.Values.Min() < -6);
        // heard in the step after the one that stopped the fall: that step ended at -4 or more, the one before below -4
        long f = played[0].Frame;
        // If frame 40 stops the fall, the sound belongs to frame 41: vy[40] is -4 or higher and
        // vy[39] is below -4. Both frames must lie within the drop, or the lookup throws.
        Assert.True(vy[f - 1] >= -4, $"velocity {vy[f - 1]} before the landing sound");
        Assert.True(vy[f - 2] < -4, $"velocity {vy[f - 2]} two steps before");
    }

    [Fact]
    public void A_stone_that_is_not_worn_by_falls_lands_any_number_of_times()
    {
        // No dieOnFall here, though there are two sprites: the index staying at 0 below shows that
        // landings alone do not advance the wear.
        using var w = Create(Heavy("stone", "stone", 0, -2.9f, 1, 0.8f, sprites: "\"s0.svg\", \"s1.svg\""));
        for (int i = 1; i <= 3; i++)
        {
            // A second and a half is enough to fall from 0 and land once, so the running total of
            // sounds equals the number of drops.
            Drop(w, "stone", 0, 1.5f);
            Assert.Equal(i, Count(w, "stone1"));
        }
        Assert.Equal(0, Get<SpriteSwitcher>("stone").CurrentIndex);
        Assert.True(SceneObject.IsAlive(At("stone")));
    }

    [Fact]
    public void An_ice_block_wears_through_its_sprites_and_breaks_on_the_landing_after_the_last_one()
    {
        // Three sprites allow two landings that only change the picture, s0 to s1 to s2; the third
        // landing finds no sprite left and breaks the block.
        using var w = Create(Heavy("ice", "iceBlock", 3, -2.9f, 1.2f, 1, sprites: "\"s0.svg\", \"s1.svg\", \"s2.svg\"",
            extra: """, "dieOnFall": true, "DeathSound": "ice_crack", "explodeObject": { "prefab": "puff" }"""));
        var ssw = Get<SpriteSwitcher>("ice");
        var sr = Get<SpriteRenderer>("ice");
        for (int landing = 1; landing <= 2; landing++)
        {
            Drop(w, "ice", 0, 1.5f);
            Assert.Equal((landing, landing), (Count(w, "stone1"), ssw.CurrentIndex));
            Assert.Equal($"s{landing}.svg", sr.Sprite!.Path);
        }
        Assert.Equal(0, Count(w, "ice_crack"));
        // Read before the last drop, because the block is gone afterwards and its position is
        // needed to place the puff.
        float x = At("ice").Transform.Position.X;
        Drop(w, "ice", 0, 1.5f);
        Assert.Empty(Named("ice"));
        // The breaking landing still counts as a landing: the third stone1 is played as well as
        // the single ice_crack.
        Assert.Equal((3, 1), (Count(w, "stone1"), Count(w, "ice_crack")));
        Assert.Contains("Die ice", w.LogLines);
        var puff = Assert.Single(Named("puff(Clone)"));
        // The explosion prefab appears at the block's explode position, half a unit to the right,
        // compared to three decimals.
        Assert.Equal(x + 0.5f, puff.Transform.Position.X, 3);
    }

    [Fact]
    public void A_bouncing_item_can_sound_several_landings_in_one_fall()
    {
        // A bounciness of 0.9 returns most of the speed, so a drop from 4 hits the ground faster
        // than the sounding limit more than once. Only a lower bound is asserted, not the exact
        // number of bounces.
        using var w = Create(Heavy("stone", "stone", 0, -2.9f, 1, 0.8f, bounciness: 0.9f));
        Drop(w, "stone", 4, 5);
        Assert.True(Count(w, "stone1") >= 2, $"{Count(w, "stone1")} landings");
    }

    [Theory]
    [InlineData("iceBlock", 0.5f)]
    [InlineData("stone", 0f)]
    public void Only_an_ice_block_explodes_half_a_unit_to_its_right(string tag, float dx)
    {
        // Gravity is off so that the item still stands at exactly (2, 1) when its explode position
        // is compared.
        using var w = Create(Heavy("item", tag, 2, 1, gravity: false));
        Assert.Equal(new Vector2(2 + dx, 1), Get<HeavyItem>("item").GetExplodePosition());
    }

    [Fact]
    public void A_prop_tells_every_subscriber_of_each_trigger_contact_in_order_and_with_none_ignores_it()
    {
        // Two separate columns: the stone falls through the carrot at x 0 and the rock through the
        // lonely prop at x 6, so neither contact can be mistaken for the other.
        using var w = Create("""
            { "name": "carrot", "tag": "carrot", "layer": "Props", "position": [0, 0, 0],
              "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true }, { "type": "Prop" } ] },
            { "name": "lonely", "tag": "carrot", "layer": "Props", "position": [6, 0, 0],
              "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true }, { "type": "Prop" } ] },
            """ + Heavy("stone", "stone", 0, 3, 0.5f, 0.5f) + "," + Heavy("rock", "stone", 6, 3, 0.5f, 0.5f));
        var heard = new List<string>();
        var prop = Get<Prop>("carrot");
        prop.TriggerEnter2DEvent += (s, e) => heard.Add("first " + e.Value.Name + " from " + ((Prop)s!).Name);
        prop.TriggerEnter2DEvent += (s, e) => heard.Add("second " + e.Value.Name);
        w.StepSeconds(1.5f);
        // Exactly two entries: one contact calls each subscriber once, in the order they
        // subscribed, and staying inside the trigger adds nothing.
        Assert.Equal(["first stone from carrot", "second stone"], heard);
        Assert.True(Body("rock").Position.Y < 0); // fell through the lonely carrot, which told no one
    }

    [Fact]
    public void Props_and_heavy_items_are_never_idle()
    {
        using var w = Create("""
            { "name": "carrot", "components": [ { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "Prop" } ] },
            """ + Heavy("stone", "stone", 0, 0));
        // Neither has been stepped into any particular state or touched by anything; both answer
        // that they are not idle straight after the scene is created.
        Assert.False(Get<Prop>("carrot").IsIdle());
        Assert.False(Get<HeavyItem>("stone").IsIdle());
        Assert.False(Get<HeavyItem>("stone").IsShownByCamera());
    }
}
