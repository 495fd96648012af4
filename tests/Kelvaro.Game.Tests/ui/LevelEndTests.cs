/*
 * Plays the end of a level in the real first scene: the celebration after the last part, the win
 * that the clock can no longer undo, and the form with its stars and particles. Build places parts
 * in the shared building order, so a test can stop one part short and then finish the level at a
 * chosen moment. The form follows only after GameManager's LevelFinishedDelay, and the timing
 * checks are built around that value.
 */
using Common.GUI;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Tests.puzzle;

namespace Kelvaro.Game.Tests.ui;

/// <summary>
/// The end of a level as the player sees it: the finished snowman's moment (a sway, confetti, the applause) with the
/// clock stopped, then the level-finished form, whose stars come in one by one behind none of its texts.
/// </summary>
public sealed class LevelEndTests
{
    /// <summary>Places the parts of the building order from <paramref name="first"/> up to (not including) <paramref name="end"/>.</summary>
    private static void Build(ContentWorld w, string snowman, int first, int end)
    {
        // The range excludes its end: 0 to 11 places the first eleven parts, and 11 to 12 places
        // only the twelfth, which finishes the snowman.
        foreach (var (part, slot) in PuzzleScene.BuildingOrder[first..end])
        {
            Hand.Place(w.Object("parts/" + part), w.Object(snowman + "/placeholders/" + slot));
            w.Step();
        }
    }

    [Fact]
    public void The_last_placement_gives_the_snowman_its_moment_with_the_clock_stopped_before_the_form_comes()
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.5f);
        var form = w.Get<BaseForm>("Forms/levelFinishedForm");
        var feel = w.Get<Kelvaro.SnowmanFeel>("snowman1");
        var confetti = w.Get<ParticleSystem>("snowman1/feel/confetti");
        var ball = w.Object("parts/ballBig");
        var puff = w.Get<ParticleSystem>("snowman1/feel/puff");
        var sparkle = w.Get<ParticleSystem>("snowman1/feel/sparkle");
        Build(w, "snowman1", 0, 11);
        Assert.True(puff.ParticleCount > 0 && sparkle.ParticleCount > 0, "a placement gives a puff of snow and sparkles");
        Assert.True(Vector3.Distance(puff.Transform.Position, w.Object("snowman1/placeholders/branchLeftPh").Transform.Position) < 1e-3f);
        Assert.False(feel.Cheering);
        Assert.Equal(0, confetti.ParticleCount);

        Build(w, "snowman1", 11, 12);
        // Time and ball position are taken right after the winning placement, so that the later
        // checks can show that neither changes during the celebration.
        float left = GameManager.Instance!.Statistics!.TimeLeft;
        var ballAt = ball.Transform.Position;
        Assert.Equal(1, w.Count("applause"));
        Assert.True(GameManager.Instance.LevelWon);
        Assert.True(confetti.ParticleCount > 20, "confetti: " + confetti.ParticleCount);

        float lean = 0;
        float delay = GameManager.Instance.LevelFinishedDelay;
        Assert.True(delay >= 1f, "the moment lasts a second or more: " + delay);
        // Stops 0.1 s short of the delay, so the form must stay away throughout; the 0.2 s step
        // afterwards carries the clock past it.
        for (float t = 0; t < delay - 0.1f; t += HeadlessWorld.Frame)
        {
            w.Step();
            // Keeps the largest lean to either side, because a sway passes through zero and a
            // single reading could miss it.
            lean = MathF.Max(lean, MathF.Abs(feel.Lean));
            Assert.False(form.Visible, $"the form came {t:0.00} s after the last placement");
            Assert.Equal(ballAt, ball.Transform.Position); // only the pictures sway
        }
        Assert.True(lean > 3f, "the snowman sways: " + lean);
        Assert.Equal(left, GameManager.Instance.Statistics.TimeLeft); // the moment costs no time

        w.StepSeconds(0.2f);
        Assert.True(form.Visible);
        Assert.Equal(1, w.Count("applause"));
        Assert.False(feel.Cheering);
        Assert.Equal(0f, w.Object("snowman1").Transform.LocalRotation.Z, 5);
        // The sway moves the art child and not the ball itself, so the two must coincide again
        // once it is over.
        Assert.True(Vector3.Distance(ball.Transform.Position, ball.Transform.Find("art")!.Position) < 1e-4f);
    }

    [Fact]
    public void A_level_whose_time_runs_out_during_the_moment_is_still_won()
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.5f);
        Build(w, "snowman1", 0, 11);
        // Leaves less time than the celebration lasts. If the clock kept running after the last
        // part, the two seconds below would end in game over.
        GameManager.Instance!.Statistics!.TimeLeft = 0.3f;
        Build(w, "snowman1", 11, 12);
        w.StepSeconds(2f);
        Assert.True(w.Get<BaseForm>("Forms/levelFinishedForm").Visible);
        Assert.False(w.Get<BaseForm>("Forms/gameOverForm").Visible);
        Assert.Equal(0, w.Count("game_over"));
    }

    [Fact]
    public void The_stars_of_the_level_finished_form_come_in_one_by_one()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var reveal = w.Get<Kelvaro.GUI.StarsReveal>("Forms/levelFinishedForm");
        var stars = Enumerable.Range(1, 3).Select(i => w.Object("Forms/levelFinishedForm/star" + i).Transform).ToArray();
        // The full sizes must be read before the form opens, since the reveal starts by setting
        // the scales to zero.
        var full = stars.Select(s => s.LocalScale.X).ToArray();
        Assert.All(full, f => Assert.True(f > 0));
        Kelvaro.GUI.Forms.Instance!.LevelFinished();
        w.Step();
        Assert.Equal(0, reveal.Shown);
        Assert.All(stars, s => Assert.Equal(0f, s.LocalScale.X));

        // -1 means that the star has not come yet; the loop stores only the first frame in which
        // its scale is above zero.
        var came = new int[] { -1, -1, -1 };
        for (int frame = 0; frame < 120; frame++)
        {
            w.Step();
            for (int i = 0; i < 3; i++)
                if (stars[i].LocalScale.X > 0 && came[i] < 0) came[i] = frame;
        }
        // Strictly rising frames rule out two stars arriving together. A star that never came
        // keeps -1 and fails the comparison too.
        Assert.True(came[0] >= 0 && came[0] < came[1] && came[1] < came[2], "the frames the stars came in: " + string.Join(", ", came));
        Assert.Equal(3, reveal.Shown);
        Assert.Equal(full, stars.Select(s => s.LocalScale.X).ToArray());
    }

    [Fact]
    public void No_particle_of_the_level_finished_form_is_drawn_over_one_of_its_texts()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        // a canvas draws its widgets in the order of its tree, depth first
        var drawn = new List<Kelvaro.Engine.Scenes.Component>();
        // Adds an object's own components before going into its children, so a position in the
        // list is the drawing order and later entries cover earlier ones.
        void Walk(Kelvaro.Engine.Scenes.Transform t)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is Text or ParticleSystem) drawn.Add(c);
            foreach (var child in t.Children) Walk(child);
        }
        Walk(w.Object("Forms/levelFinishedForm").Transform);
        int firstText = drawn.FindIndex(c => c is Text);
        int lastParticles = drawn.FindLastIndex(c => c is ParticleSystem);
        // Without this check a form with no particles would give -1 and pass the comparison below
        // without testing anything.
        Assert.True(firstText >= 0 && lastParticles >= 0);
        // Comparing the last particle system with the first text covers every pair: if these two
        // are in order, so are all the others.
        Assert.True(lastParticles < firstText,
            $"'{drawn[lastParticles].SceneObject.Name}' is drawn after the text '{drawn[firstText].SceneObject.Name}'");
    }
}
