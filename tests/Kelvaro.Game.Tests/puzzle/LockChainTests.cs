using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;
using Kelvaro;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>
/// The lock chain frees carrots and arms in the order of the level's list, whichever snowman's small ball or carrot was
/// placed. On every level, whichever snowman is built first, what the chain frees goes onto that snowman, so no order of
/// building leaves a snowman waiting for a part that stays locked.
/// </summary>
public sealed class LockChainTests
{
    public static TheoryData<string> Levels => new(Enumerable.Range(1, 9).Select(n => "Scene" + n));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Whichever_snowman_is_built_first_takes_the_carrot_and_the_arms_the_chain_frees(string scene)
    {
        int count;
        using (var look = ContentWorld.Start(scene)) count = SceneObject.FindComponents<Snowman>().Count;
        Assert.InRange(count, 1, 3);
        for (int k = 1; k <= count; k++) BuildFirst(scene, k);
    }

    private static void BuildFirst(string scene, int k)
    {
        using var w = ContentWorld.Start(scene);
        w.StepSeconds(0.3f);
        // creatures are not what this is about: none comes while the snowman is built
        foreach (var s in SceneObject.FindComponents<Spawner>().ToList()) s.SceneObject.SetActive(false);
        var gm = GameManager.Instance!;
        var snowman = w.Get<Snowman>("snowman" + k);
        string sfx = k == 1 ? "" : k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string slots = $"snowman{k}/placeholders/";
        var cam = Camera.Main!.Transform;
        cam.Position = cam.Position with { X = snowman.Transform.Position.X };
        w.Step();

        foreach (var kind in new[] { "ballBig", "ballMedium", "ballSmall" })
        {
            var ball = w.Get<Ball>("parts/" + kind + sfx);
            ball.Transform.LocalScale *= 1f / ball.MaxScale + 0.01f; // rolled to full size
            w.StepSeconds(0.5f);
            Assert.Equal(Ball.Mode.Dragable, ball.CurrentMode);
            Place(w, ball.SceneObject, slots + kind + "Ph", snowman, $"{scene}: snowman{k}'s {kind}");
        }

        var carrot = Freed("carrot", gm, 1, $"{scene}, snowman{k} first").Single();
        Place(w, carrot, slots + "carrotPh", snowman, $"{scene}: snowman{k} first, the freed {carrot.Name}");

        var arms = Freed("branch", gm, 2, $"{scene}, snowman{k} first");
        foreach (var side in new[] { "branchLeft", "branchRight" })
        {
            var arm = arms.Single(a => a.Name.StartsWith(side, StringComparison.Ordinal));
            Place(w, arm, slots + side + "Ph", snowman, $"{scene}: snowman{k} first, the freed {arm.Name}");
        }
    }

    /// <summary>The parts of a tag the last placement freed: locked at the level's start, draggable now.</summary>
    private static List<SceneObject> Freed(string tag, GameManager gm, int expected, string what)
    {
        var freed = SceneObject.FindAllWithTag(tag).Where(o => !o.Name.EndsWith("Spare", StringComparison.Ordinal) && gm.CanBeDragged(o)
                                                               && !IsOnASnowman(o)).ToList();
        Assert.True(freed.Count == expected, $"{what}: {freed.Count} {tag}(s) freed ({string.Join(", ", freed.Select(o => o.Name))}), {expected} expected");
        return freed;
    }

    private static bool IsOnASnowman(SceneObject o) => SceneObject.FindComponents<Snowman>().Any(s => s.IsSnapped(o));

    /// <summary>
    /// Brings the part beside the slot, as a player carries it over (in hops across the screens of a wide level), and
    /// drags it onto the slot; it must snap there.
    /// </summary>
    private static void Place(ContentWorld w, SceneObject part, string slot, Snowman snowman, string what)
    {
        var at = w.Object(slot).Transform.Position;
        // taken up again a little way from the slot, clear of the parts lying by the snowman
        if (MathF.Abs(part.Transform.Position.X - at.X) > 5f) part.Transform.Position = at + new System.Numerics.Vector3(1.5f, 0.3f, 0);
        w.Drag("parts/" + part.Name, slot, frames: 12);
        w.StepSeconds(0.5f);
        Assert.True(snowman.IsSnapped(part), $"{what} did not go onto {slot}");
    }
}
