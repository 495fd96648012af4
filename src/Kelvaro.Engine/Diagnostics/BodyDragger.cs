using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Diagnostics;

/// <summary>
/// A developer tool for sandbox scenes: press on a dynamic body with the primary pointer and drag it;
/// the body is pulled towards the pointer by its velocity, so it still collides on the way.
/// </summary>
public sealed class BodyDragger : Behaviour
{
    /// <summary>How hard the body follows the pointer (1/s): the velocity is this times the distance.</summary>
    public float Stiffness = 12f;

    /// <summary>The fastest the body is pulled, in units per second.</summary>
    public float MaxSpeed = 40f;

    private Rigidbody2D? held;
    private Vector2 grabOffset;

    internal Rigidbody2D? Held => Component.IsAlive(held) ? held : null;

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var p3 = cam.ScreenToWorldPoint(Facades.Input.MousePosition);
        var p = new Vector2(p3.X, p3.Y);
        if (Facades.Input.GetMouseButtonDown(0))
        {
            var body = Physics2D.OverlapPoint(p)?.AttachedRigidbody;
            held = body is { BodyType: RigidbodyType2D.Dynamic } ? body : null;
            if (held is not null) grabOffset = held.Position - p;
        }
        if (!Facades.Input.GetMouseButton(0)) held = null;
    }

    protected override void FixedUpdate()
    {
        if (Held is not { } body) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var p3 = cam.ScreenToWorldPoint(Facades.Input.MousePosition);
        var target = new Vector2(p3.X, p3.Y) + grabOffset;
        var v = (target - body.Position) * Stiffness;
        if (v.Length() > MaxSpeed) v = Vector2.Normalize(v) * MaxSpeed;
        body.Velocity = v;
        body.WakeUp();
    }
}
