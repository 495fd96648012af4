using System.Globalization;
using System.Xml.Linq;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>
/// A ball's full-size ring looks filled only once the ball is full: drawn at the ball's starting scale, its inner edge
/// lies at or just outside the full-grown ball's outline, so a ball a few percent short still shows a gap.
/// </summary>
public sealed class BallMarkerArtTests
{
    [Theory]
    [InlineData("parts/ballBig")]
    [InlineData("parts/ballMedium")]
    [InlineData("parts/ballSmall")]
    public void The_full_size_ring_lies_just_outside_the_full_grown_ball(string path)
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var ball = w.Object(path);
        float grows = 1 / ball.GetComponent<Ball>()!.MaxScale; // full size over starting size
        var body = Widest(ball.Transform.Find("art/body")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!);
        var ring = Widest(ball.Transform.Find("ballMaxSize")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!);
        float fullEdge = (body.R + body.Stroke / 2) * grows;
        float ringInner = ring.R - ring.Stroke / 2;
        Assert.InRange(ringInner, fullEdge - 0.25f, fullEdge + 2f);
    }

    /// <summary>The circle with the widest stroke in a sprite: a ball's outline, a ring's dark band.</summary>
    private static (float R, float Stroke) Widest(Sprite sprite)
    {
        var circles = XDocument.Load(sprite.FullPath).Descendants().Where(e => e.Name.LocalName == "circle" && e.Attribute("stroke-width") is not null);
        var c = circles.MaxBy(e => F(e, "stroke-width")) ?? throw new InvalidOperationException(sprite.Path + " has no stroked circle");
        return (F(c, "r"), F(c, "stroke-width"));
    }

    private static float F(XElement e, string name) => float.Parse(e.Attribute(name)!.Value, CultureInfo.InvariantCulture);
}
