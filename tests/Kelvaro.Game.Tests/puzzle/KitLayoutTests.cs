using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>The parts of every level lie apart at the start: none covers another, and a mouse can point between them.</summary>
public sealed class KitLayoutTests
{
    // a third of a unit: 24 px at 720 lines
    private const float MinGap = 0.33f;

    public static TheoryData<string> Levels() => new(Enumerable.Range(1, 9).Select(n => "Scene" + n));

    /// <summary>
    /// What a part shows and what a touch finds: its sprites (locks included) and its collider. A ball's faint
    /// full-size ring is left out: it covers nothing, it only shows how big the ball will grow. So is the first level's
    /// swipe hint on its big ball (a hand and arrows drawn over the scene until the ball is first touched).
    /// </summary>
    private static Bounds Footprint(SceneObject part)
    {
        Bounds? b = null;
        foreach (var r in part.GetComponentsInChildren<SpriteRenderer>())
            if (r.SceneObject.ActiveInHierarchy && r.SceneObject.Name != "ballMaxSize" && !InSwipeHint(r.Transform))
                b = b is { } x ? x.Encapsulate(r.Bounds) : r.Bounds;
        foreach (var c in part.GetComponentsInChildren<Collider2D>())
            b = b is { } x ? x.Encapsulate(c.Bounds) : c.Bounds;
        return b ?? throw new InvalidOperationException(part.Name + " shows nothing");
    }

    private static bool InSwipeHint(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
            if (at.SceneObject.Name == "finger_arrows") return true;
        return false;
    }

    private static float Gap(Bounds a, Bounds b) =>
        MathF.Max(MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X), MathF.Max(a.Min.Y - b.Max.Y, b.Min.Y - a.Max.Y));

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_part_covers_another_at_the_start(string scene)
    {
        using var w = ContentWorld.Start(scene);
        w.Step();
        var root = w.Runtime.Scenes.ActiveScene!;
        // the level's one pool: at least a kit of twelve for each snowman
        int snowmen = root.RootObjects.Count(o => o.GetComponent<Snowman>() is not null);
        Assert.True(snowmen > 0, scene + " has no snowman");
        var parts = w.Object("parts").Transform.Children.Select(c => (Name: "parts/" + c.SceneObject.Name, Box: Footprint(c.SceneObject))).ToList();
        Assert.True(parts.Count >= 12 * snowmen, $"{scene}: {parts.Count} parts for {snowmen} snowmen");

        var tooClose = new List<string>();
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                float gap = Gap(parts[i].Box, parts[j].Box);
                if (gap < MinGap) tooClose.Add($"{parts[i].Name} and {parts[j].Name}: {gap:0.00}");
            }
        Assert.True(tooClose.Count == 0, scene + ": parts too close: " + string.Join("; ", tooClose));

        // and none lies where the snowman's big ball will stand
        foreach (var sm in root.RootObjects.Where(o => o.GetComponent<Snowman>() is not null))
        {
            var slot = Footprint(sm.Transform.Find("placeholders/ballBigPh")!.SceneObject);
            Assert.All(parts, p => Assert.True(Gap(p.Box, slot) >= 0.1f, $"{p.Name} lies under {sm.Name}"));
        }
    }
}
