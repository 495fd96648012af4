using Commons;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.puzzle;

namespace Kelvaro.Game.Tests.core;

public sealed class EventTests
{
    // camera at the origin, half-height 5 on a 1280 x 720 screen: 72 pixels per unit
    private const string Coal = """
        { "name": "coal", "tag": "coal", "position": [0, 0, -1], "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true } ] }
        """;

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_removes_one()
    {
        // The drag-and-drop manager raises its dragged event once per frame of finger movement, after moving the part.
        using var w = PuzzleScene.Create(Coal);
        var dd = SceneObject.Find("4 - Infrastructure")!.GetComponent<DragDropManager>()!;
        var coal = w.Object("coal");
        var calls = new List<string>();
        var arguments = new List<EventArgs<SceneObject>>();
        void A(object? s, EventArgs<SceneObject> e)
        {
            Assert.Same(dd, s);
            arguments.Add(e);
            calls.Add(FormattableString.Invariant($"A {e.Value.Name} at {coal.Transform.Position.X:0.#}"));
        }
        void B(object? s, EventArgs<SceneObject> e)
        {
            arguments.Add(e);
            calls.Add(FormattableString.Invariant($"B {e.Value.Name} at {coal.Transform.Position.X:0.#}"));
        }
        var finger = new Vector2(640, 360);
        void MoveRight()
        {
            finger += new Vector2(36, 0);
            w.Input.PointerMove(0, finger);
            w.Step();
        }
        w.Input.PointerDown(0, finger);
        w.Step();
        Assert.Same(coal, dd.Dragged);

        MoveRight(); // raised with no handler: nothing is called, the part still moves
        Assert.Equal(0.5f, coal.Transform.Position.X, 3);
        dd.OnObjectDragged += A;
        dd.OnObjectDragged += B;
        MoveRight();
        dd.OnObjectDragged -= A;
        MoveRight();

        Assert.Equal(["A coal at 1", "B coal at 1", "B coal at 1.5"], calls);
        Assert.Same(arguments[0], arguments[1]); // one argument object a raise, handed to every handler
        Assert.NotSame(arguments[1], arguments[2]);
    }

    [Fact]
    public void Unsubscribing_takes_the_latest_equal_handler_and_changes_during_a_raise_wait_for_the_next()
    {
        // Every write of a ball's mode raises its state event, also when the mode stays the same.
        using var w = GameWorld.Create();
        var ball = new SceneObject("ball").AddComponent<Ball>();
        var calls = new List<string>();
        void A(object? s, EventArgs<Ball.Mode> e) => calls.Add("A " + e.Value);
        void C(object? s, EventArgs<Ball.Mode> e) => calls.Add("C " + e.Value);
        void B(object? s, EventArgs<Ball.Mode> e)
        {
            Assert.Same(ball, s);
            calls.Add("B " + e.Value);
            ball.StateChanged -= B;
            ball.StateChanged += C;
        }
        ball.StateChanged += A;
        ball.StateChanged += B;
        ball.StateChanged += A;
        ball.StateChanged -= C; // not subscribed: nothing changes
        ball.CurrentMode = Ball.Mode.Dragable; // B's changes do not reach this raise
        ball.CurrentMode = Ball.Mode.Dragable;
        ball.StateChanged += A; // A, A, C, A
        ball.StateChanged -= A; // the latest A goes
        ball.CurrentMode = Ball.Mode.Still;
        Assert.Equal(["A Dragable", "B Dragable", "A Dragable", "A Dragable", "A Dragable", "C Dragable", "A Still", "A Still", "C Still"], calls);
    }

    [Fact]
    public void Values_come_back_unchanged_also_none()
    {
        Assert.Null(new EventArgs<string?>(null).Value);
        var pair = new EventArgs<int, string>(3, "x");
        Assert.Equal((3, "x"), (pair.Value, pair.Value1));
        Assert.IsType<System.EventArgs>(EventArgs.Empty, exactMatch: false);
    }

    [Fact]
    public void The_bus_calls_each_addition_and_ignores_unknown_types()
    {
        using var w = GameWorld.Create();
        var bus = new SceneObject("bus").AddComponent<EventsManager>();
        bus.OnAwake();
        Assert.Same(bus, EventsManager.Instance);
        Assert.Equal(" EventsManager awake", w.Log.Entries[^1].Text);
        int calls = 0;
        void Handler(object? s, EventArgs e) => calls++;
        bus.AddListener(4, Handler);
        bus.AddListener(4, Handler);
        bus.PostNotification(4, this, EventArgs.Empty);
        bus.PostNotification(5, this, EventArgs.Empty);
        Assert.Equal(2, calls);
    }
}
