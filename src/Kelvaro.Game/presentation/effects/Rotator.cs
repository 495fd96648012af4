namespace Commons.Effects;

/// <summary>Spins its object about its own z axis by a fixed angle per frame (it keeps going at time scale 0).</summary>
public sealed class Rotator : Behaviour
{
    public float rotStep = 10;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, rotStep));
}
