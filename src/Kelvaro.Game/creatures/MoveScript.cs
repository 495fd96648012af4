using Kelvaro.Engine.Physics;

/// <summary>
/// Moves its object each physics step: by holding its 2D rigid body at <see cref="Speed"/> (both axes, so gravity
/// cannot build up while it holds), or by shifting its position along a local direction. While the game is paused
/// the body is held still.
/// </summary>
public class MoveScript : Behaviour
{
    public enum MoveType
    {
        BodyVelocity = 0,
        LocalOffset = 1,
    }

    private const float SameSpeed = 1e-10f;

    public Vector2 Speed = new(1, 1);

    private Rigidbody2D? rigid;

    /// <summary>In the <see cref="MoveType.BodyVelocity"/> mode the velocity is imposed only while this is set.</summary>
    public bool CanUseRigidBody = true;

    public MoveType moveType = MoveType.BodyVelocity;

    protected override void Start()
    {
        if (moveType == MoveType.BodyVelocity) rigid = GetComponent<Rigidbody2D>();
    }

    protected override void FixedUpdate()
    {
        if (ApplicationService.Instance.GamePaused)
        {
            if (rigid is not null) rigid.Velocity = Vector2.Zero;
            return;
        }
        if (moveType == MoveType.LocalOffset)
        {
            // a step per physics step, not per second
            Transform.Position += Transform.TransformDirection(new Vector3(Speed, 0));
            return;
        }
        if (!CanUseRigidBody || rigid is null) return;
        if ((rigid.Velocity - Speed).LengthSquared() < SameSpeed) return;
        rigid.Velocity = Speed;
    }
}
