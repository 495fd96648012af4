/*
 * Simulates drags of parts over one snowman's placeholders and checks which placeholder lights up
 * and where the dropped part ends. The drag tests share a path: Hand.MoveTo brings the part near,
 * the "glow" child tells whether a slot is lit, Hand.Drop lets go, and IsSnapped and the part's
 * position tell the outcome. The registration tests call the manager directly and read the world's
 * log lines instead. The lookup helpers take no world argument, so World() has to run before any
 * of them.
 */
using Kelvaro.Engine.Scenes;
using Commons.Effects;
using Commons.Puzzle;

namespace Kelvaro.Game.Tests.puzzle;

public sealed class HighlightManagerTests
{
    /// <summary>
    /// The default reach of 1 is wide enough to have several coal slots in range at once, which the
    /// order test relies on; pass a smaller one when a test must address a single slot.
    /// </summary>
    private static TestWorld World(float minDistance = 1) => PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0, minDistance));

    private static SceneObject Ph(string name) => PuzzleScene.At("snowman1/" + name);

    private static SceneObject Part(string name) => PuzzleScene.At("snowman1Parts/" + name);

    /// <summary>
    /// Reads the glow's own switch, not whether it is visible in the scene, so a glow switched on
    /// below a hidden placeholder would still count as true.
    /// </summary>
    private static bool Glows(string ph) => Ph(ph).Transform.Find("glow")!.SceneObject.ActiveSelf;

    private static HighlightManager Manager => PuzzleScene.At("snowman1").GetComponent<HighlightManager>()!;

    private static Snowman Snowman => PuzzleScene.At("snowman1").GetComponent<Snowman>()!;

    [Fact]
    public void The_first_registered_free_placeholder_glows_and_takes_the_part_not_the_nearest()
    {
        using var w = World();
        // No balls are placed here, so the coal slots have to be shown by hand; a hidden slot
        // takes nothing.
        Snowman.SetCoalsPhVisibility(true);
        var coal = Part("coal1");
        // 0.45 from the lower slot (registered first), 0.05 from the upper one
        Hand.MoveTo(coal, new Vector3(3.45f, 0, -1));
        Assert.True(Glows("coalBigBallLowerPh"));
        Assert.False(Glows("coalBigBallUpperPh"));
        Hand.Drop(coal);
        Assert.Equal(Ph("coalBigBallLowerPh").Transform.Position, coal.Transform.Position);
        Assert.False(Glows("coalBigBallLowerPh"));

        // the lower slot is busy now, so the next piece goes to the upper one
        var second = Part("coal2");
        // The same point as for the first coal, so only the taken lower slot can explain the
        // different choice.
        Hand.MoveTo(second, new Vector3(3.45f, 0, -1));
        Assert.True(Glows("coalBigBallUpperPh"));
        Hand.Drop(second);
        Assert.Equal(Ph("coalBigBallUpperPh").Transform.Position, second.Transform.Position);
        Assert.True(Manager.IsSnapped(coal) && Manager.IsSnapped(second));
    }

    [Theory]
    [InlineData(0.99f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, false)] // exactly the distance: strictly less is needed
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(0f, 0.5f, 7f, true)] // z is not measured
    [InlineData(1.5f, 0f, 0f, false)]
    public void A_placeholder_glows_only_closer_than_the_distance_and_only_then_takes_the_part(float dx, float dy, float dz, bool takes)
    {
        using var w = World();
        var ph = Ph("ballBigPh");
        var ball = Part("ballBig");
        // The offset is subtracted, so (dx, dy, dz) is the way from the part to the slot. With (0,
        // 0.5, 7) the distance is 0.5 in the plane but about 7.02 in space, so that row would fail
        // if z counted.
        var where = ph.Transform.Position - new Vector3(dx, dy, dz);
        Hand.MoveTo(ball, where);
        Assert.Equal(takes, Glows("ballBigPh"));
        Hand.Drop(ball);
        Assert.Equal(takes, Manager.IsSnapped(ball));
        // A snap copies the slot's whole position, z included; a miss leaves the part exactly
        // where it was let go.
        Assert.Equal(takes ? ph.Transform.Position : where, ball.Transform.Position);
    }

    [Fact]
    public void A_part_brought_close_and_taken_away_again_stays_where_it_is_dropped()
    {
        using var w = World();
        var ball = Part("ballBig");
        Hand.MoveTo(ball, Ph("ballBigPh").Transform.Position);
        Assert.True(Glows("ballBigPh"));
        var away = new Vector3(-4, 1, -1);
        // Leaving the reach must put the glow out during the move, so that the drop finds no lit
        // slot.
        Hand.MoveTo(ball, away);
        Assert.False(Glows("ballBigPh"));
        Hand.Drop(ball);
        Assert.False(Manager.IsSnapped(ball));
        Assert.Equal(away, ball.Transform.Position);
    }

    [Fact]
    public void A_hidden_placeholder_never_receives_a_part()
    {
        using var w = World();
        var ph = Ph("ballMediumPh");
        Assert.False(ph.ActiveSelf);
        var ball = Part("ballMedium");
        Hand.MoveTo(ball, ph.Transform.Position);
        Assert.False(Glows("ballMediumPh")); // a hidden placeholder does not even switch its glow on
        Hand.Drop(ball);
        Assert.False(Manager.IsSnapped(ball));
        Assert.False(Snowman.State["ballMediumPh"]);
        // The ball was let go exactly on the slot, so its position cannot tell a snap from a plain
        // drop; the IsSnapped and State checks above decide that.
        Assert.Equal(ph.Transform.Position, ball.Transform.Position);

    }

    [Fact]
    public void A_glow_ends_with_its_drag_so_a_later_tap_snaps_nothing()
    {
        using var w = World();
        var medium = Part("ballMedium");
        var slot = Ph("ballMediumPh");
        // carried over its slot while the slot is still hidden, and let go away from it
        Hand.MoveTo(medium, slot.Transform.Position);
        Assert.False(Glows("ballMediumPh"));
        var away = new Vector3(-4, 1, -1);
        Hand.MoveTo(medium, away);
        Hand.Drop(medium);

        Hand.Place(Part("ballBig"), Ph("ballBigPh")); // the medium slot appears
        Assert.True(slot.ActiveInHierarchy);
        Assert.False(Glows("ballMediumPh"));
        Hand.Drop(medium); // a tap on the part where it lies
        Assert.False(Manager.IsSnapped(medium));
        Assert.Equal(away, medium.Transform.Position);

        // a drag that lit the slot but was lost (a second finger picked again) leaves no glow for another part's tap
        Snowman.SetCoalsPhVisibility(true);
        // Coal1 is deliberately not dropped, which leaves its slot lit when the next part is
        // tapped.
        Hand.MoveTo(Part("coal1"), Ph("coalEyeLeftPh").Transform.Position);
        Assert.True(Glows("coalEyeLeftPh"));
        var coal2 = Part("coal2");
        var lying = coal2.Transform.Position;
        // Coal2 fits coalEyeLeftPh too, as the theory below shows for this very pair, so a glow
        // left over from coal1 would pull it in.
        Hand.Drop(coal2);
        Assert.False(Manager.IsSnapped(coal2));
        Assert.Equal(lying, coal2.Transform.Position);
        Assert.All(PuzzleScene.Placeholders, p => Assert.False(Glows(p.Name), p.Name));
    }

    [Theory]
    [InlineData("coal1", "coalEyeRightPh")]
    [InlineData("coal5", "coalBigBallLowerPh")]
    [InlineData("coal3", "coalBallMediumPh")]
    [InlineData("coal2", "coalEyeLeftPh")]
    [InlineData("coal4", "coalBigBallUpperPh")]
    public void Any_coal_piece_fits_any_coal_placeholder(string coal, string ph)
    {
        // The two big ball coal slots are at least 0.4 apart. With the default reach of 1, coal4
        // held over the upper slot would go to the lower one, which is registered first; 0.3
        // leaves only the intended slot in range.
        using var w = World(minDistance: 0.3f);
        Snowman.SetCoalsPhVisibility(true);
        var piece = Part(coal);
        Hand.Place(piece, Ph(ph));
        Assert.True(Manager.IsSnapped(piece));
        Assert.True(Snowman.State[ph]);
    }

    [Fact]
    public void A_busy_placeholder_takes_no_second_part_and_its_fade_starts()
    {
        using var w = World();
        var ph = Ph("ballBigPh");
        var fade = ph.GetComponent<AlphaChanger>()!;
        Assert.False(fade.Enabled); // a free placeholder does not fade
        Hand.Place(Part("ballBig"), ph);
        Assert.True(fade.Enabled);

        // a second big ball registered for the same slot finds it busy
        var other = SceneObject.Instantiate(Part("ballBig"));
        // Registers the pair explicitly, so the copy is refused because the slot is busy and not
        // because the manager knows no slot for it.
        Manager.AddHightlights([other], [ph]);
        Hand.Place(other, ph);
        Assert.False(Manager.IsSnapped(other));
    }

    [Fact]
    public void A_part_without_placeholders_is_ignored()
    {
        using var w = World();
        // This object is never registered with the manager, so even holding it right on a free,
        // visible slot must light nothing.
        var block = new SceneObject("iceBlock");
        Hand.MoveTo(block, Ph("ballBigPh").Transform.Position);
        Hand.Drop(block);
        Assert.False(Manager.IsSnapped(block));
        Assert.False(Glows("ballBigPh"));
    }

    [Fact]
    public void Registration_problems_are_logged_and_change_nothing()
    {
        using var w = World();
        var hm = Manager;
        // An unknown part gives two log lines, one for the failed search and one for the empty
        // list it leaves; the unknown placeholder in the next call gives the third.
        hm.AddPuzzleToHighlight("pumpkin", "ballBigPh");
        hm.AddPuzzleToHighlight("ballBig", "nosuchPh");
        string[] expected =
        [
            "AddPuzzleToHighlight puzzle not found puzzleNameBegin = pumpkin",
            "AddPuzzleToHighlight !puzzles.Any() puzzleNameBegin = pumpkin",
            "AddPuzzleToHighlight highlight not found highlightNameBegin = nosuchPh",
        ];
        foreach (var line in expected) Assert.Contains(line, w.LogLines);
        // the big ball still fits its slot
        Hand.Place(Part("ballBig"), Ph("ballBigPh"));
        Assert.True(hm.IsSnapped(Part("ballBig")));
    }

    [Fact]
    public void By_tag_looks_for_coal_placeholders_below_its_own_object_whatever_the_tag_says()
    {
        using var w = World();
        var lone = new SceneObject("lone");
        lone.AddComponent<HighlightManager>();
        w.Step();
        // The scene does hold a snowman with coal slots, but this object has no children, so the
        // search below it comes back empty. The tag only turns up in the log text.
        lone.GetComponent<HighlightManager>()!.AddPuzzleToHighlightByTag("coal", "someTag");
        Assert.Contains("AddPuzzleToHighlightByTag highlight not found highlightTag = someTag", w.LogLines);
        Assert.Contains("AddPuzzleToHighlight puzzle not found puzzleNameBegin = coal", w.LogLines);
    }

    [Fact]
    public void Placeholders_never_count_as_parts()
    {
        using var w = World();
        // parts searched below the snowman itself find only its placeholders, which end in "Ph"
        var hm = Manager;
        hm.AddPuzzleToHighlight(PuzzleScene.At("snowman1"), PuzzleScene.At("snowman1"), "ballBig", "ballBigPh");
        Assert.Contains("AddPuzzleToHighlight !puzzles.Any() puzzleNameBegin = ballBig", w.LogLines);
        // The search did match, since "ballBigPh" begins with "ballBig"; the list became empty
        // only when names ending in "Ph" were dropped. The "not found" line must therefore be
        // absent.
        Assert.DoesNotContain("AddPuzzleToHighlight puzzle not found puzzleNameBegin = ballBig", w.LogLines);
    }
}
