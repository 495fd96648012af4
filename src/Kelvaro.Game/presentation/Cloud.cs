using Commons;
using Kelvaro.Engine.Rendering;

/// <summary>
/// A cloud that has drifted out of the view comes back at the view's right edge (the main camera's child "right"),
/// at most once every three seconds, so that clouds keep passing by. Its drift itself comes from other components.
/// </summary>
public sealed class Cloud : Behaviour
{
    /// <summary>Seconds a cloud stays where it was put before it may be put back again.</summary>
    public const double ReturnAfter = 3;

    // made when the component is created in a running scene; never updated, so it counts wall-clock time
    private TimeTracker trLastSet = null!;

    /// <summary>The cloud is put back when out of view.</summary>
    public bool fitCamera;

    private bool warned;

    protected override void Awake() => trLastSet = new TimeTracker();

    protected override void Update()
    {
        if (!fitCamera || Camera.Main is not { } cam || trLastSet.TotalSeconds <= ReturnAfter) return;
        if (GetComponent<Renderer>() is not { } r)
        {
            WarnOnce($"Cloud '{SceneObject.Path}' has no renderer, so it cannot tell when it is out of view.");
            return;
        }
        if (!r.IsVisibleFrom(cam)) PositionBeforeCamera();
    }

    /// <summary>Moves the cloud to the x of the main camera's child "right", keeping its y and z.</summary>
    public void PositionBeforeCamera()
    {
        if (Camera.Main?.Transform.Find("right") is not { } right)
        {
            WarnOnce($"Cloud '{SceneObject.Path}': the main camera has no child 'right' to put it back at.");
            return;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(right.Position.X, p.Y, p.Z);
        trLastSet.Reset();
    }

    private void WarnOnce(string text)
    {
        if (warned) return;
        warned = true;
        Log.Warning(text);
    }
}
