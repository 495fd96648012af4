using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under the physics world's control. A dynamic
/// body writes its position and rotation back into the transform after every step; moving the transform
/// from code teleports the body (keeping its velocity). Values set before the body has joined the world
/// (in <c>Awake</c>, from content, on a copy) are kept and applied when it joins.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D bodyType;
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private RigidbodyConstraints2D constraints;
    private Vector2 velocity;
    private float angularVelocity;

    [ContentField]
    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            World?.SettingsChanged(this);
        }
    }

    /// <summary>Kinematic: moved by its velocity and by code only. Clearing it makes a kinematic body dynamic.</summary>
    [ContentField]
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set
        {
            if (value) BodyType = RigidbodyType2D.Kinematic;
            else if (bodyType == RigidbodyType2D.Kinematic) BodyType = RigidbodyType2D.Dynamic;
        }
    }

    /// <summary>The body's mass; the colliders share it by area, which also gives the rotational inertia.</summary>
    [ContentField]
    [ContentRange(0, 1e6, MinExclusive = true)]
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (m == mass) return;
            mass = m;
            World?.MassChanged(this);
        }
    }

    [ContentField]
    [ContentRange(0, 1e4)]
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            if (float.IsNaN(value)) return;
            linearDrag = MathF.Max(0, value);
            if (Body is { } b) b.LinearDamping = linearDrag;
        }
    }

    [ContentField]
    [ContentRange(0, 1e4)]
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (float.IsNaN(value)) return;
            angularDrag = MathF.Max(0, value);
            if (Body is { } b) b.AngularDamping = angularDrag;
        }
    }

    [ContentField]
    [ContentRange(-1e4, 1e4)]
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) return;
            gravityScale = value;
            if (Body is { } b) b.IgnoreGravity = gravityScale != 1f;
        }
    }

    [ContentField]
    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            World?.ConstraintsChanged(this);
        }
    }

    /// <summary>Linear velocity in units per second. A velocity that is not finite is refused (the old one stays), as for a transform.</summary>
    [ContentField]
    public Vector2 Velocity
    {
        get => Body is { } b ? b.LinearVelocity.ToV() : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            velocity = value;
            if (Body is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                b.LinearVelocity = value.ToP();
                if (value != Vector2.Zero) b.Awake = true;
            }
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise positive; one that is not finite is refused.</summary>
    [ContentField]
    [ContentRange(-1e6, 1e6)]
    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * MathUtil.Rad2Deg : angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            angularVelocity = value;
            if (Body is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && !b.FixedRotation)
            {
                b.AngularVelocity = value * MathUtil.Deg2Rad;
                if (value != 0) b.Awake = true;
            }
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get => Body is { } b ? b.Position.ToV() : Transform.Position.Xy();
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            World?.SyncBodyNow(this);
        }
    }

    /// <summary>The rotation about z in degrees; setting it turns the body and its transform.</summary>
    public float Rotation
    {
        get => Body is { } b ? b.Rotation * MathUtil.Rad2Deg : MathUtil.ZAngle(Transform.Rotation);
        set
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
            World?.SyncBodyNow(this);
        }
    }

    /// <summary>Asleep: at rest, not simulated until something touches it or it is woken.</summary>
    public bool IsSleeping => Body is { } b && !b.Awake;

    public void WakeUp()
    {
        if (Body is { } b) b.Awake = true;
    }

    /// <summary>Pushes the body: a force acts over the next physics step, an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        WorldOrRunning?.AddForce(this, force, mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        WorldOrRunning?.MovePosition(this, position);
    }

    // ---- the link to the physics world -----------------------------------------------------------

    /// <summary>The world this body joined; it keeps the body's engine state.</summary>
    internal PhysicsWorld? World { get; private set; }

    /// <summary>The library body while the body is in the world (the world's record of it, read for tests and tools).</summary>
    internal Body? Body => World?.BodyOf(this);

    /// <summary>Where requests made before the body joined (in <c>Awake</c>, say) wait: the running engine's world.</summary>
    private PhysicsWorld? WorldOrRunning => World ?? EngineRuntime.CurrentOrNull?.Physics;

    internal bool FreezeX => (constraints & RigidbodyConstraints2D.FreezePositionX) != 0;

    internal bool FreezeY => (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;

    internal bool FreezeRotation => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;

    /// <summary>The velocity kept while the body is out of the world.</summary>
    internal void KeepMotion(Vector2 v, float degreesPerSecond)
    {
        velocity = v;
        angularVelocity = degreesPerSecond;
    }

    internal (Vector2 Velocity, float AngularVelocity) KeptMotion => (velocity, angularVelocity);

    internal override void EngineEnable()
    {
        World = EngineRuntime.CurrentOrNull?.Physics;
        World?.Enable(this);
    }

    internal override void EngineDisable() => World?.Disable(this);

    internal override void EngineDestroyed() => World?.Destroyed(this);
}
