/// <summary>Event arguments carrying two values.</summary>
public class EventArgs<T, E> : EventArgs
{
    private readonly T m_value;
    private readonly E m_value1;

    /// <summary>
    /// The values are set only here; a reference-type value stays the same object the caller
    /// passed.
    /// </summary>
    public EventArgs(T value, E value1)
    {
        m_value = value;
        m_value1 = value1;
    }

    public T Value => m_value;

    public E Value1 => m_value1;
}
