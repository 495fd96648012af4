/// <summary>An entity was asked for an animation state it has not registered.</summary>
public sealed class UnknownAnimationStateException : InvalidOperationException
{
    /// <summary>
    /// Formats the number with the invariant culture, so the message does not vary with the
    /// machine's locale.
    /// </summary>
    public UnknownAnimationStateException(int state, EntityBase entity)
        : base("unknown state : " + state.ToString(System.Globalization.CultureInfo.InvariantCulture) + " eniity = " + entity)
    {
        State = state;
    }

    public UnknownAnimationStateException() { }

    public UnknownAnimationStateException(string message) : base(message) { }

    public UnknownAnimationStateException(string message, Exception innerException) : base(message, innerException) { }

    /// <summary>
    /// Set only by the constructor that takes a state; after the other three it stays 0, which
    /// looks the same as state 0.
    /// </summary>
    public int State { get; }
}
