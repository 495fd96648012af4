using Kelvaro.Engine.Physics;

/// <summary>
/// Something the creatures interact with (the carrots and branches of the snowmen). It only reports every
/// trigger contact; the level controller decides what the contact means.
/// </summary>
public class Prop : EntityBase
{
    /// <summary>A trigger contact began; the value is the other collider.</summary>
    public event EventHandler<EventArgs<Collider2D>>? TriggerEnter2DEvent;

    protected override void OnTriggerEnter2D(Collider2D other) =>
        TriggerEnter2DEvent?.Invoke(this, new EventArgs<Collider2D>(other));
}
