
/// <summary>A small event bus keyed by integer event types. The game offers it but does not use it.</summary>
public sealed class EventsManager : Behaviour
{
    private readonly Dictionary<int, List<Action<object?, EventArgs>>> listeners = new();

    public static EventsManager? Instance
    {
        get => InstanceSlot<EventsManager>.Get();
        set => InstanceSlot<EventsManager>.Set(value);
    }

    /// <summary>Publishes this bus; an ordinary operation that the engine does not call by itself.</summary>
    public void OnAwake()
    {
        Instance = this;
        Log.Info(" EventsManager awake");
    }

    public void AddListener(int eventType, Action<object?, EventArgs> handler)
    {
        if (!listeners.TryGetValue(eventType, out var list)) listeners[eventType] = list = new();
        list.Add(handler);
    }

    /// <summary>Calls the handlers of the event type in the order they were added; a handler added meanwhile waits for the next post.</summary>
    public void PostNotification(int eventType, object? sender, EventArgs args)
    {
        if (!listeners.TryGetValue(eventType, out var list)) return;
        foreach (var handler in list.ToArray()) handler(sender, args);
    }
}
