/// <summary>Turns an entity about every <see cref="CycleDuration"/> seconds, as soon as the entity may turn.</summary>
public class LeftRight
{
    private readonly EntityBase entity;

    private readonly bool timeBased = true;

    private readonly TimeTracker tracker;

    public float CycleDuration = 2.5f;

    public LeftRight(EntityBase entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        this.entity = entity;
        tracker = new TimeTracker();
    }

    /// <summary>Its owner calls it once per frame.</summary>
    public void Update()
    {
        if (!timeBased || tracker.TotalSeconds <= CycleDuration || !entity.CanFlipWalking()) return;
        entity.Flip();
        tracker.Reset();
    }
}
