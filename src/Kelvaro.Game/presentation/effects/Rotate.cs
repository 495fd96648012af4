namespace Commons.Effects;

/// <summary>Turns its object about the world y axis at 100 degrees per second of scaled frame time.</summary>
public sealed class Rotate : Behaviour
{
    private Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * 100;
        Transform.Rotation = MathUtil.FromEuler(angle);
    }
}
