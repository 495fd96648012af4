using Kelvaro.Engine.Rendering;

/// <summary>Moves its object (a camera) so that the target keeps the place on the screen it had in the first frame.</summary>
public sealed class SmoothFollow2D : Behaviour
{
    private Vector3 velocity;
    private Vector3? deltaZero;

    public Transform? target;

    protected override void Update()
    {
        if (!SceneObject.IsAlive(target)) return;
        var cam = Camera.Main;
        if (cam is null) return;
        float d = cam.WorldToViewportPoint(target.Position).Z;
        var r = cam.ViewportToWorldPoint(new Vector3(0.2f, 0.5f, d));
        var delta = target.Position - r;
        deltaZero ??= delta;
        var destination = Transform.Position + delta - deltaZero.Value;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, destination, ref velocity, 0f, float.PositiveInfinity, Time.DeltaTime);
    }
}
