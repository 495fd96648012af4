/// <summary>Event arguments carrying one value.</summary>
public class EventArgs<T> : EventArgs
{
    private readonly T m_value;

    public EventArgs(T value) => m_value = value;

    public T Value => m_value;
}
