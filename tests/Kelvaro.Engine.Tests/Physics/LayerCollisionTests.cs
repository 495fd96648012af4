/*
 * Checks that layer pairs set to ignore each other do not collide, whether the project sets this
 * or code switches it at run time. Balls on chosen layers are dropped on the ground box, and their
 * height tells whether they were caught.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Physics;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class LayerCollisionTests
{
    /// <summary>
    /// The default project with one pair switched off, so other layers still meet the ground.
    /// </summary>
    private static readonly TestProject IgnoringProject = TestProject.Default with { IgnoreCollisions = [("Enemy", "Ground")] };

    [Theory]
    [InlineData("Enemy", true)]    // the project switches Enemy against Ground off
    [InlineData("Default", false)]
    [InlineData("Wall", false)]
    public void A_pair_ignored_in_the_project_never_touches(string layer, bool fallsThrough)
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ground + "," + PhysicsScene.Ball("ball", 0, 2, """, { "type": "ContactRecorder" }""", layer: layer),
            project: IgnoringProject);
        s.Steps(80);
        // Height, journal and the setting itself must agree: a ball that falls through must have
        // reported no contact. The 10 below is the index of the Ground layer.
        Assert.Equal(fallsThrough, s.Object("ball").Transform.Position.Y < -1);
        Assert.Equal(fallsThrough, ContactRecorder.Journal.Count == 0);
        Assert.Equal(fallsThrough, Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer(layer), 10));
    }

    [Fact]
    public void Switching_a_pair_off_at_run_time_drops_a_resting_body_and_switching_it_on_catches_the_next()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ground + "," + PhysicsScene.Ball("resting", 0, 0.6f, layer: "Enemy")
            + "," + PhysicsScene.Ball("later", 5, 3, layer: "Enemy"));
        s.Steps(100);
        Assert.Equal(0.5f, s.Object("resting").Transform.Position.Y, 0.03f);
        // The body must be asleep first, so the test shows that switching the pair off also drops
        // a body the solver no longer moves.
        Assert.True(s.Body("resting").IsSleeping);

        int enemy = LayerMask.NameToLayer("Enemy"), ground = LayerMask.NameToLayer("Ground");
        for (int i = 0; i < 30; i++)
        {
            Physics2D.IgnoreLayerCollision(enemy, ground); // repeated every step, as a creature does
            s.Steps(1);
        }
        // Asked with the layers in the other order than they were set, since the setting belongs
        // to the pair.
        Assert.True(Physics2D.GetIgnoreLayerCollision(ground, enemy));
        Assert.True(s.Object("resting").Transform.Position.Y < -0.5f, "the resting body fell through");

        Physics2D.IgnoreLayerCollision(enemy, ground, false);
        // This ball fell through as well while the pair was off, so it is put back above the
        // ground.
        s.Object("later").Transform.Position = new Vector3(5, 3, 0);
        s.Steps(100);
        Assert.Equal(0.5f, s.Object("later").Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_layer_out_of_range_is_refused()
    {
        using var s = PhysicsScene.Create("");
        // Layers run from 0 to 31; 32 is the first above the range and -1 the first below.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(0, 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.GetIgnoreLayerCollision(-1, 0));
    }

    [Fact]
    public void An_object_that_changes_layer_is_filtered_by_its_new_layer()
    {
        // A Default ball rests on the ground even in this project, so only the change of layer can
        // make it fall.
        using var s = PhysicsScene.Create(PhysicsScene.Ground + "," + PhysicsScene.Ball("ball", 0, 0.6f), project: IgnoringProject);
        s.Steps(30);
        Assert.Equal(0.5f, s.Object("ball").Transform.Position.Y, 0.03f);
        s.Object("ball").Layer = LayerMask.NameToLayer("Enemy");
        s.Steps(30);
        Assert.True(s.Object("ball").Transform.Position.Y < 0);
    }
}
