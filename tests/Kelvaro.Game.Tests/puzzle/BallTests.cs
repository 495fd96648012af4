/*
 * Runs one ball in a small puzzle scene without gravity and checks how it grows, turns full, takes
 * a swipe, sounds, pauses and snaps. Each test builds its own world first, since the lookups for
 * ball, body and marker search the current scene by name. Speed, scale and mode are mostly set by
 * hand, then a few frames are stepped and the result is read. Swipe tests take a real finger
 * record from the gesture layer and hand it to the ball themselves, with isRolled standing for a
 * touch that began on the ball.
 */
using System.Globalization;
using Commons.Effects;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Tests.puzzle;

public sealed class BallTests
{
    /// <summary>A ball floating without gravity or drag, so its speed stays what a test sets.</summary>
    private static string Floating(string size, int scale) => $$"""
        { "name": "ball", "tag": "ball", "position": [0, 0, -1], "scale": [{{scale}}, {{scale}}, 1],
          "components": [ { "type": "SpriteRenderer" }, { "type": "Rigidbody2D", "Mass": 2, "GravityScale": 0 },
                          { "type": "CircleCollider2D", "Radius": 0.5, "Friction": 0 }, { "type": "Ball", "size": "{{size}}" } ],
          "children": [ { "name": "ballMaxSize", "components": [ { "type": "SpriteRenderer", "Color": "#ffffff80" }, { "type": "AlphaChanger", "Step": 0.25 } ] } ] },
        { "name": "ballRollAudioSource", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] }
        """;

    private static TestWorld World(string size = "Big", int scale = 1) => PuzzleScene.Create(Floating(size, scale));

    private static Ball TheBall => SceneObject.Find("ball")!.GetComponent<Ball>()!;

    private static Rigidbody2D Body => SceneObject.Find("ball")!.GetComponent<Rigidbody2D>()!;

    private static SceneObject Marker => SceneObject.Find("ball")!.Transform.Find("ballMaxSize")!.SceneObject;

    /// <summary>A real swipe of finger 0 starting on the ball; returns the finger record the gesture layer reported.</summary>
    private static Finger Swipe(TestWorld w, Vector2 by)
    {
        // Stays null until the gesture event fires. The handler is a named local function so that
        // the same one can be unsubscribed below; the event outlives this call.
        Finger? swiped = null;
        void Capture(Finger f) => swiped = f;
        Gestures.FingerSwipe += Capture;
        var start = new Vector2(200, 200); // away from the ball, which the drag-and-drop manager would pick up
        w.Input.PointerDown(0, start);
        w.Step();
        // Six equal moves, one per frame: a swipe by (300, 80) advances 50 pixels sideways each
        // time. The float divisor keeps i / 6 from being cut to 0.
        for (int i = 1; i <= 6; i++)
        {
            w.Input.PointerMove(0, start + by * (i / 6f));
            w.Step();
        }
        w.Input.PointerUp(0);
        w.Step();
        Gestures.FingerSwipe -= Capture;
        // Without a reported swipe the helper throws here, so no test goes on with a missing
        // finger.
        return swiped ?? throw new InvalidOperationException("the gesture layer saw no swipe");
    }

    /// <summary>
    /// The rows lie on both sides of 1 / MaxScale. For Small, 1.10 x 0.9 = 0.99 is still short and
    /// 1.12 x 0.9 = 1.008 is full; for the others, 1.42 x 0.7 = 0.994 and 1.43 x 0.7 = 1.001.
    /// </summary>
    [Theory]
    [InlineData("Small", 1.10f, Ball.Mode.Rollable)]
    [InlineData("Small", 1.12f, Ball.Mode.Dragable)] // about 11 %
    [InlineData("Medium", 1.42f, Ball.Mode.Rollable)]
    [InlineData("Medium", 1.43f, Ball.Mode.Dragable)] // about 43 %
    [InlineData("Big", 1.40f, Ball.Mode.Rollable)]
    [InlineData("Big", 1.43f, Ball.Mode.Dragable)]
    public void A_ball_is_full_grown_by_the_factor_its_size_needs(string size, float growth, Ball.Mode expected)
    {
        using var w = World(size);
        var ball = TheBall;
        Assert.Equal(size == "Small" ? 0.9f : 0.7f, ball.MaxScale);
        ball.Transform.LocalScale = new Vector3(growth, growth, 1);
        w.Step(3);
        Assert.Equal(expected, ball.CurrentMode);
        // The marker is a child and inherits the ball's scale, so its own must be the inverse:
        // 1.12 x 0.893 is about 1.
        Assert.Equal(1 / growth, Marker.Transform.LocalScale.X, 4); // the marker keeps its size on screen
    }

    [Fact]
    public void Full_grown_the_ball_chimes_stops_spinning_and_fades_its_marker_in()
    {
        using var w = World();
        var ball = TheBall;
        var modes = new List<Ball.Mode>();
        ball.StateChanged += (s, e) => modes.Add(e.Value);
        // 1.5 x 0.7 = 1.05, just past full size.
        ball.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        w.Step(3);
        // Three frames ran but there is one entry: the ball writes its new mode once, not again on
        // each frame it is full.
        Assert.Equal([Ball.Mode.Dragable], modes);
        Assert.Contains(w.Runtime.Audio.Played, p => p.Name == "magic_short");
        Assert.Equal((50f, 1f), (Body.AngularDrag, Body.LinearDrag));
        Assert.True(Body.Constraints.HasFlag(RigidbodyConstraints2D.FreezeRotation));
        var fade = Marker.GetComponent<AlphaChanger>()!;
        Assert.True(fade.Enabled);
        w.Step(4); // 0.5 + 0.25 per frame reaches 1, then the fade is switched off
        Assert.False(fade.Enabled);
        Assert.True(Marker.GetComponent<SpriteRenderer>()!.Color.A >= 1);
    }

    /// <summary>
    /// Growth needs a sideways speed above 1 in either direction and a vertical speed below 0.1
    /// either way; the rows touch both limits.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(-3f, 0.09f, true)]
    [InlineData(1f, 0f, false)] // exactly 1 is not fast
    [InlineData(-1f, 0f, false)]
    [InlineData(4f, 0.1f, false)] // bouncing
    [InlineData(4f, -0.5f, false)]
    public void A_ball_grows_only_while_it_rolls_fast_on_level_ground(float vx, float vy, bool grows)
    {
        using var w = World();
        Body.Velocity = new Vector2(vx, vy);
        var before = TheBall.Transform.LocalScale;
        w.Step(1);
        var after = TheBall.Transform.LocalScale;
        if (grows)
        {
            Assert.True(after.X > before.X);
            // Equal growth in width and height keeps the ball round, and its depth scale stays as
            // it was.
            Assert.Equal(after.X - before.X, after.Y - before.Y, 5);
            Assert.Equal(before.Z, after.Z);
        }
        else
        {
            Assert.Equal(before, after);
        }
    }

    [Fact]
    public void A_swipe_pushes_once_per_touch_and_only_sideways()
    {
        using var w = World();
        var ball = TheBall;
        var finger = Swipe(w, new Vector2(300, 80));
        Assert.True(finger.SwipeScaledDelta.X > 0);

        // The swipe began on empty ground, so isRolled is still false and the ball must ignore it.
        ball.OnFingerSwipe(finger); // the finger did not go down on this ball
        w.Step(2);
        Assert.Equal(Vector2.Zero, Body.Velocity);

        ball.isRolled = true;
        ball.OnFingerSwipe(finger);
        // The call uses up the flag at once, although the push itself only shows after the next
        // physics step.
        Assert.False(ball.isRolled);
        ball.OnFingerSwipe(finger); // no new touch: nothing more
        // 0.1 s spans several physics steps of 0.02 s, so a force applied in more than one of them
        // would exceed the expected speed.
        w.StepSeconds(0.1f);
        // one force of (dx / 10) x 25 during one 0.02 s step on a mass of 2
        float expected = finger.SwipeScaledDelta.X / 10 * 25 * 0.02f / 2;
        // For a scaled delta of 100 the formula gives 100 / 10 x 25 x 0.02 / 2 = 2.5 units per
        // second.
        Assert.Equal(expected, Body.Velocity.X, 2);
        // The swipe also rose by 80 pixels; that part must not reach the body.
        Assert.Equal(0, Body.Velocity.Y, 4);
    }

    [Fact]
    public void A_vertical_swipe_gives_no_push()
    {
        using var w = World();
        var finger = Swipe(w, new Vector2(0, 300));
        // The touch flag is set, so the missing push can only come from the swipe's direction.
        TheBall.isRolled = true;
        TheBall.OnFingerSwipe(finger);
        w.StepSeconds(0.1f);
        Assert.Equal(Vector2.Zero, Body.Velocity);
    }

    [Fact]
    public void Paused_the_ball_neither_grows_nor_is_pushed_nor_turns_full_and_a_swipe_waits_for_the_end()
    {
        using var w = World();
        var ball = TheBall;
        var finger = Swipe(w, new Vector2(300, 0));
        ApplicationService.Instance.GamePaused = true;
        // A level speed of 3 would make the ball grow if the game were running.
        Body.Velocity = new Vector2(3, 0);
        ball.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        ball.isRolled = true;
        ball.OnFingerSwipe(finger);
        w.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), ball.Transform.LocalScale);
        // The pause holds back the push, but leaves the body's own velocity alone.
        Assert.Equal(3, Body.Velocity.X, 3);
        Assert.Equal(Ball.Mode.Rollable, ball.CurrentMode);

        ApplicationService.Instance.GamePaused = false;
        w.StepSeconds(0.05f);
        // With no drag and no new swipe, the gain over 3 comes from the swipe handed over during
        // the pause.
        Assert.True(Body.Velocity.X > 3.5f);
        Assert.True(ball.Transform.LocalScale.X > 1.2f);
    }

    [Fact]
    public void The_rolling_sound_starts_at_most_every_0_8_seconds_with_a_volume_by_speed()
    {
        using var w = World(scale: 4); // big enough to roll for seconds before it is full-grown
        var extra = SceneObject.Find("ballRollAudioSource")!.GetComponent<AudioSource>()!;
        // The rolling sound plays through this shared source, so it must be set before the ball
        // starts to roll.
        AudioService.AudioSourceSoundExtra = extra;
        Body.Velocity = new Vector2(5, 0);
        w.StepSeconds(2f);
        var rolls = w.Runtime.Audio.Played.Where(p => p.Name == "snow_roll").ToList();
        // A third start would be due only after 2.4 s, beyond the 2 s run.
        Assert.Equal(2, rolls.Count); // at 0.8+ s and 1.6+ s
        Assert.True(rolls[1].Time - rolls[0].Time > 0.8);
        Assert.Equal(0.5f, extra.Volume, 3);
        // The log writes the number with a decimal point whatever the machine's culture, and has
        // two spaces after the equals sign.
        Assert.Contains("Set roll snd volume =  " + 0.5f.ToString(CultureInfo.InvariantCulture), w.LogLines);
    }

    [Fact]
    public void Snapped_the_ball_is_still_its_marker_hides_and_every_mode_write_is_reported()
    {
        using var w = World();
        var ball = TheBall;
        var modes = new List<Ball.Mode>();
        ball.StateChanged += (s, e) => modes.Add(e.Value);
        ball.OnSnapped();
        ball.CurrentMode = Ball.Mode.Still;
        // OnSnapped writes Still and the next line writes it again: the setter reports a write
        // even when the value is unchanged.
        Assert.Equal([Ball.Mode.Still, Ball.Mode.Still], modes);
        Assert.False(Marker.GetComponent<SpriteRenderer>()!.Enabled);
        // Speed 4 on level ground would make a rollable ball grow, so the unchanged scale below is
        // due to the mode.
        Body.Velocity = new Vector2(4, 0);
        ball.isRolled = true;
        var before = ball.Transform.LocalScale;
        w.Step(3);
        Assert.Equal(before, ball.Transform.LocalScale); // no growth once still
    }
}
