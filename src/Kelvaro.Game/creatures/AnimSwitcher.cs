using Kelvaro.Engine.Animation;

/// <summary>
/// One entity's table of animation states: numeric identifiers mapped to the names of the controller's states,
/// and the idle states among them, one of which is picked at random when an animation ends.
/// </summary>
public class AnimSwitcher
{
    protected Dictionary<int, string> states = new();

    public int CurrentState = -1;

    private readonly List<int> idle = new();

    private readonly List<int> stopsVelocity = new();

    private readonly EntityBase entity;

    private readonly Animator? animator;

    /// <summary>Ignore a request for a state that is not registered instead of failing.</summary>
    public bool allowsStringStates;

    /// <summary>An idle state that is never chosen twice in a row; below 1 means none.</summary>
    public int SinglePlayState = -1;

    public AnimSwitcher(EntityBase entity, Animator? animator)
    {
        ArgumentNullException.ThrowIfNull(entity);
        this.entity = entity;
        this.animator = animator;
    }

    /// <summary>The idle states registered with the stop-velocity flag.</summary>
    public IReadOnlyList<int> StopsVelocity => stopsVelocity;

    public void AddAnimatedState(int st, string name) => states.Add(st, name);

    public void AddIdle(int stateID, bool stopVelocity)
    {
        idle.Add(stateID);
        if (stopVelocity) stopsVelocity.Add(stateID);
    }

    public bool ContainsState(int state) => states.ContainsKey(state);

    /// <summary>Plays the animation state registered for <paramref name="state"/> on the first layer that has it.</summary>
    public void SetAnimatedState(int state)
    {
        if (states.TryGetValue(state, out var name))
        {
            CurrentState = state;
            animator?.Play(name);
            return;
        }
        if (allowsStringStates) return;
        throw new UnknownAnimationStateException(state, entity);
    }

    public virtual bool IsIdle() => CurrentState is EntityBase.States.Idle1 or EntityBase.States.Idle2 or EntityBase.States.Idle3;

    /// <summary>Goes on with a randomly drawn idle state, never the single-play one twice in a row.</summary>
    public void OnAnimationFinished()
    {
        int index = RandHelper.GetRandomInt(idle.Count);
        if (SinglePlayState >= 1 && idle[index] == SinglePlayState && CurrentState == SinglePlayState) index = index == 0 ? 1 : 0;
        SetAnimatedState(idle[index]);
    }

    public void Update() { }
}
