/// <summary>The base of the game's event arguments; <see cref="Empty"/> is passed by events without a value.</summary>
public class EventArgs : System.EventArgs
{
    public static new readonly EventArgs Empty = new();
}
