
/*
 * Button handlers only set or clear held flags; Update then combines the flags into one vector
 * each frame and writes it to the target, overwriting any direction set there since.
 */
namespace Commons.GUI;

/// <summary>Four direction buttons that steer a target; right wins over left and up over down.</summary>
public sealed class SteeringPanel : Behaviour
{
    /// <summary>Something with a direction to steer.</summary>
    public interface ITarget
    {
        Vector2 Direction { get; set; }
    }

    public ITarget? Target;

    /// <summary>
    /// Applied per axis when neither of its buttons is held: with (0, 1) here, holding right gives
    /// (1, 1).
    /// </summary>
    public Vector2 DefaultDirection;

    private bool rightDown;
    private bool upDown;
    private bool leftDown;
    private bool downDown;

    public static SteeringPanel? Instance
    {
        get => InstanceSlot<SteeringPanel>.Get();
        private set => InstanceSlot<SteeringPanel>.Set(value);
    }

    protected override void Awake() => Instance = this;

    public void OnRightDown() => rightDown = true;

    public void OnRightUp() => rightDown = false;

    public void OnLeftDown() => leftDown = true;

    public void OnLeftUp() => leftDown = false;

    public void OnUpDown() => upDown = true;

    public void OnUpUp() => upDown = false;

    public void OnDownDown() => downDown = true;

    public void OnDownUp() => downDown = false;

    protected override void Update()
    {
        if (Target is null) return;
        // Flags are independent, so releasing right while left is still held turns x from 1 to -1.
        float x = rightDown ? 1 : leftDown ? -1 : DefaultDirection.X;
        float y = upDown ? 1 : downDown ? -1 : DefaultDirection.Y;
        Target.Direction = new Vector2(x, y);
    }

    /// <summary>
    /// Tests the target's direction, not the flags, so a press counts only after Update has run;
    /// the threshold equals a length of 0.00001.
    /// </summary>
    public bool IsAnyDown() => Target is not null && Target.Direction.LengthSquared() >= 1e-10f;
}
