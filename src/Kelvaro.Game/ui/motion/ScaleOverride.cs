namespace Kelvaro.GUI;

/// <summary>
/// A scale laid over an object's own for a moment of motion (a button's squash, a form's appearing). Other code may set
/// the object's scale meanwhile (a form shrunk for a narrow screen): a scale found changed since the last step is taken
/// as the object's own from then on, and <see cref="End"/> leaves the object at its own scale.
/// </summary>
internal sealed class ScaleOverride
{
    private Vector3 rest;
    private Vector3 applied;
    private bool active;

    public bool Active => active;

    /// <summary>Sets the object's scale to its own times <paramref name="factor"/> in x and y.</summary>
    public void Apply(Transform transform, float factor)
    {
        var now = transform.LocalScale;
        if (!active || now != applied) rest = now;
        applied = new Vector3(rest.X * factor, rest.Y * factor, rest.Z);
        transform.LocalScale = applied;
        active = true;
    }

    public void End(Transform transform)
    {
        if (!active) return;
        if (transform.LocalScale == applied) transform.LocalScale = rest;
        active = false;
    }
}
