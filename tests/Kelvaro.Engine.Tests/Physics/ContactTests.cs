/*
 * Checks when contacts are reported, to whom and with what data, and what happens when a callback
 * changes the world. Most scenes drop a ball on a ground whose recorder writes to
 * ContactRecorder.Journal, and Heard picks out one receiver's records. ContactReaction makes
 * changes during the locked step, and the tests then check that they take effect once the step is
 * over. One test uses its own OrderProbe and drives the frames directly, to see the order of
 * callbacks within a frame.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// The leading comma lets this be spliced in after the ball's last component.
    /// </summary>
    private const string Recorder = """, { "type": "ContactRecorder" }""";

    /// <summary>
    /// The same box as PhysicsScene.Ground, with its top at y = 0, but with a recorder and without
    /// a layer; extra needs its own leading comma.
    /// </summary>
    private static string RecordingGround(string extra = "") => $$"""
        { "name": "ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [20, 1] }, { "type": "ContactRecorder" }{{extra}} ] }
        """;

    private static List<ContactRecord> Heard(string receiver) => ContactRecorder.Journal.Where(r => r.Receiver == receiver).ToList();

    [Fact]
    public void A_landing_begins_once_for_both_parties_with_the_approach_velocity_inside_the_locked_step()
    {
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 3, Recorder));
        s.Steps(200); // falls, lands, rests and sleeps

        var ball = Assert.Single(Heard("ball"));
        var ground = Assert.Single(Heard("ground"));
        Assert.Equal(("collision", "ground", "ball"), (ball.Kind, ball.Other, ball.Own));
        Assert.Equal(("collision", "ball", "ground"), (ground.Kind, ground.Other, ground.Own));
        // a fall of 2.5 units reaches about -7 units per second; the solver has not stopped it yet
        Assert.InRange(ball.OwnVelocity.Y, -7.5f, -6.5f);
        // The ground has no body and counts as still. Relative velocity is the other party's less
        // the receiver's own: the ground hears the ball's velocity unchanged, and the ball hears
        // it negated.
        Assert.Equal(ball.OwnVelocity, ground.OtherVelocity);
        Assert.Equal(ball.OwnVelocity, ground.RelativeVelocity);
        Assert.Equal(-ball.OwnVelocity, ball.RelativeVelocity);
        Assert.True(ball.WorldLocked && ground.WorldLocked);
        // The normal points towards the receiver, so the two parties get opposite ones.
        Assert.Equal(new Vector2(0, 1), ball.Normal);
        Assert.Equal(new Vector2(0, -1), ground.Normal);
        Assert.Equal(0f, s.Body("ball").Velocity.Y, 2); // after the step it rests
    }

    [Fact]
    public void A_new_contact_after_separation_is_reported_again()
    {
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 1, Recorder));
        s.Steps(60);
        // Lifting the ball to y = 2 ends the contact. It then falls 1.5 units in about 28 steps,
        // well within the 60 given.
        s.Object("ball").Transform.Position = new Vector3(0, 2, 0);
        s.Steps(60);
        Assert.Equal(2, Heard("ball").Count);
        Assert.Equal(2, Heard("ground").Count);
    }

    [Fact]
    public void A_bouncing_body_reports_each_landing()
    {
        // Bounciness is added by editing the ball's JSON text, so this depends on the exact
        // wording in PhysicsScene.Ball; if that changes, Replace finds nothing and the ball does
        // not bounce.
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 3, Recorder).Replace("\"Radius\": 0.5", "\"Radius\": 0.5, \"Bounciness\": 0.6"));
        s.Steps(150);
        // The run lasts 3 seconds. With 0.6 of the speed kept at each bounce, landings come at
        // about 0.7, 1.6 and 2.1 seconds, so three fit in easily.
        Assert.True(Heard("ball").Count >= 3, $"heard {Heard("ball").Count} landings");
        Assert.All(Heard("ball"), r => Assert.True(r.OwnVelocity.Y < 0, "every landing is reported while falling"));
    }

    [Fact]
    public void A_trigger_reports_once_to_both_parties_and_does_not_push()
    {
        using var s = PhysicsScene.Create("""
            { "name": "zone", "components": [ { "type": "BoxCollider2D", "Size": [4, 1], "IsTrigger": true }, { "type": "ContactRecorder" } ] },
            """ + PhysicsScene.Ball("ball", 0, 3, Recorder));
        s.Steps(80);
        var ball = Assert.Single(Heard("ball"));
        var zone = Assert.Single(Heard("zone"));
        Assert.Equal(("trigger", "zone"), (ball.Kind, ball.Other));
        Assert.Equal(("trigger", "ball"), (zone.Kind, zone.Other));
        // The ball falls 2 units before touching the zone's top at y = 0.5, which gives a speed of
        // about 6.3.
        Assert.True(zone.OtherVelocity.Y < -5, "the trigger sees the falling body's velocity");
        Assert.True(s.Object("ball").Transform.Position.Y < -5, "the ball fell through");
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_object_and_to_the_body_object()
    {
        // The cart has the body but no collider, and the wheel has the collider but no body, so
        // the two recorders show where a contact is delivered.
        using var s = PhysicsScene.Create(RecordingGround() + "," + """
            { "name": "cart", "position": [0, 3], "components": [ { "type": "Rigidbody2D" }, { "type": "ContactRecorder" } ],
              "children": [ { "name": "wheel", "position": [0.5, -0.5], "components": [ { "type": "CircleCollider2D", "Radius": 0.25 }, { "type": "ContactRecorder" } ] } ] }
            """);
        s.Steps(100);
        Assert.Same(s.Body("cart"), s.Get<Collider2D>("wheel").AttachedRigidbody);
        // One landing makes exactly three records: the wheel's, the cart's and the ground's. They
        // are sorted by name because the order of delivery is not what is tested.
        Assert.Equal(["cart", "ground", "wheel"], ContactRecorder.Journal.Select(r => r.Receiver).Order());
        Assert.All(ContactRecorder.Journal.Where(r => r.Receiver != "ground"), r => Assert.Equal("ground", r.Other));
        Assert.Equal(0.25f, s.Object("wheel").Transform.Position.Y, 0.02f); // the wheel carries the cart
    }

    [Theory]
    [InlineData("destroy-self")]
    [InlineData("destroy-other")]
    [InlineData("disable-body")]
    public void A_callback_that_removes_a_party_lets_the_other_hear_the_contact_and_the_body_leave_afterwards(string action)
    {
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 1, $$""", { "type": "ContactReaction", "action": "{{action}}" }""")
            + "," + PhysicsScene.Ball("bystander", 5, 5));
        s.Steps(40);
        // The ground must hear the contact even though the ball's callback has already asked for
        // one party to go.
        Assert.Single(Heard("ground"));
        // The scene starts with three library bodies, since the ground counts as one without a
        // Rigidbody2D.
        Assert.Equal(2, s.Physics.LibraryBodyCount); // ball or ground gone; the bystander stays
        if (action == "destroy-other")
        {
            Assert.False(SceneObject.IsAlive(SceneObject.Find("ground")));
            Assert.True(s.Object("ball").Transform.Position.Y < 0, "with the ground gone the ball falls");
        }
        else
        {
            // The ball would be resting with its centre at this point, so finding nothing shows
            // that its collider has left with its body.
            Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0.5f)));
        }
    }

    /// <summary>Notes the fixed updates, updates and contacts of the step in which it lands.</summary>
    public sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// PhysicsScene.Create does not clear this list, so the test that uses it must do so
        /// itself.
        /// </summary>
        public static readonly List<string> Journal = new();

        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected override void Update() => Journal.Add("Update");

        protected override void OnCollisionEnter2D(Collision2D collision) =>
            Journal.Add(EngineRuntime.Current.Physics.IsLocked ? "contact in the locked step" : "contact outside the step");
    }

    [Fact]
    public void Contacts_are_reported_inside_the_locked_physics_step_after_fixed_update_and_before_update()
    {
        OrderProbe.Journal.Clear();
        // The world is built directly because PhysicsScene.Create offers no way to register a
        // further component such as OrderProbe.
        var world = TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = $$"""{ "objects": [ {{PhysicsScene.Ground}}, {{PhysicsScene.Ball("ball", 0, 0.7f, ", { \"type\": \"OrderProbe\" }")}} ] }""",
        }, r => r.Register<OrderProbe>());
        using (world)
        {
            // Each frame lasts one physics step. The ball has 0.2 to fall, about ten steps, so it
            // lands well within the 30 frames.
            for (int i = 0; i < 30; i++) world.Runtime.Frame(PhysicsScene.Dt);
        }
        int contact = OrderProbe.Journal.IndexOf("contact in the locked step");
        // Above zero, not merely found, because the next check reads the entry before the contact.
        Assert.True(contact > 0, string.Join(", ", OrderProbe.Journal));
        Assert.Equal(["FixedUpdate", "contact in the locked step", "Update"], OrderProbe.Journal.Skip(contact - 1).Take(3));
        // Counts both wordings, so a second report outside the locked step would fail too.
        Assert.Single(OrderProbe.Journal, e => e.StartsWith("contact", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_made_inside_a_callback_joins_the_world_when_the_step_returns()
    {
        var seed = new Dictionary<string, string>
        {
            ["prefabs/seed.json"] = """{ "name": "seed", "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D" } ] }""",
        };
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 1, """, { "type": "ContactReaction", "action": "spawn", "template": { "prefab": "seed" } }"""), seed);
        // Made is static and Create does not reset it, so an object left by an earlier test could
        // otherwise pass for this one's.
        ContactReaction.Made = null;
        s.Steps(40);
        var made = Assert.IsType<SceneObject>(ContactReaction.Made);
        Assert.Equal(2, ContactReaction.BodiesInsideCallback); // ground and ball: the new body waited for the step to end
        Assert.True(made.ActiveInHierarchy);
        // The same count that was 2 inside the callback is 3 once the steps are done.
        Assert.Equal(3, s.Physics.LibraryBodyCount);
        Assert.True(made.Transform.Position.Y < 3, "the new body falls");
    }

    [Fact]
    public void A_body_type_changed_inside_a_callback_changes_after_the_step()
    {
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 1, """, { "type": "ContactReaction", "action": "make-kinematic" }"""));
        s.Steps(40);
        // Reads the library's body and not the component, to show that the change was carried
        // through.
        Assert.Equal(nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic, s.Body("ball").Body!.BodyType);
        Assert.Single(Heard("ground"));
    }

    [Fact]
    public void A_transform_moved_inside_a_callback_wins_over_the_solver()
    {
        using var s = PhysicsScene.Create(RecordingGround() + "," + PhysicsScene.Ball("ball", 0, 1, """, { "type": "ContactReaction", "action": "lift" }"""));
        // The ball lands after about 16 of the 25 steps, so the lift to y = 4 has only a few steps
        // of falling behind it. Had the solver's result won, the ball would be near 0.5.
        s.Steps(25);
        Assert.Single(Heard("ground"));
        Assert.True(s.Object("ball").Transform.Position.Y > 2.5f, "the ball was lifted when it landed and falls again from there");
    }
}
