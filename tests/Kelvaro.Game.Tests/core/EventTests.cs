using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Tests.core;

public sealed class EventTests
{
    private sealed class Raiser
    {
        public int argumentsMade;

        public event EventHandler<EventArgs<int>>? Happened;

        public void Raise(int v)
        {
            if (Happened is null) return;
            argumentsMade++;
            Happened(this, new EventArgs<int>(v));
        }
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_removes_one()
    {
        var r = new Raiser();
        var calls = new List<string>();
        void A(object? s, EventArgs<int> e) => calls.Add("A" + e.Value);
        void B(object? s, EventArgs<int> e) => calls.Add("B" + e.Value);
        r.Raise(0);
        Assert.Equal(0, r.argumentsMade);
        r.Happened += A;
        r.Happened += B;
        r.Raise(1);
        r.Happened -= A;
        r.Raise(2);
        Assert.Equal(["A1", "B1", "B2"], calls);
    }

    [Fact]
    public void Unsubscribing_takes_the_latest_equal_handler_and_changes_during_a_raise_wait_for_the_next()
    {
        var r = new Raiser();
        var calls = new List<string>();
        void A(object? s, EventArgs<int> e) => calls.Add("A" + e.Value);
        void C(object? s, EventArgs<int> e) => calls.Add("C" + e.Value);
        void B(object? s, EventArgs<int> e)
        {
            calls.Add("B" + e.Value);
            r.Happened -= B;
            r.Happened += C;
        }
        r.Happened += A;
        r.Happened += B;
        r.Happened += A;
        r.Happened -= C; // not subscribed: nothing changes
        r.Raise(1);      // B's changes do not reach this raise
        r.Raise(2);
        r.Happened += A; // A, A, C, A
        r.Happened -= A; // the latest A goes
        r.Raise(3);
        Assert.Equal(["A1", "B1", "A1", "A2", "A2", "C2", "A3", "A3", "C3"], calls);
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
