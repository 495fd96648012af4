/// <summary>Places copies of templates; only its two static operations are used.</summary>
public class Factory : Behaviour
{
    /// <summary>A copy of <paramref name="template"/> at the owner's world position.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject owner, float destroyAfterTime)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Instantiate(template, owner.Transform.Position, destroyAfterTime);
    }

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/> with no rotation, destroyed after the time when it is above 0.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, float destroyAfterTime)
    {
        var copy = SceneObject.Instantiate(template, position, Quaternion.Identity);
        if (destroyAfterTime > 0) SceneObject.Destroy(copy, destroyAfterTime);
        return copy;
    }
}
