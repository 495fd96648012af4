using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Rendering;

/// <summary>Turns a finger's movement on the screen, in pixels, into a movement in the world.</summary>
public sealed class CameraHelper : Behaviour
{
    private Vector3 zeroWorld;

    public static CameraHelper? Instance
    {
        get => InstanceSlot<CameraHelper>.Get();
        private set => InstanceSlot<CameraHelper>.Set(value);
    }

    protected override void Start()
    {
        Instance = this;
        var s = Camera.Main!.ScreenToWorldPoint(Vector3.Zero);
        zeroWorld = new Vector3(-s.X, -s.Y, s.Z);
    }

    /// <summary>The world point under a finger, through the main camera; null when the scene has no camera.</summary>
    public static Vector2? WorldPointUnder(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (Camera.Main is not { } cam) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The world distance a screen delta spans (x and y; z is the camera's starting depth). It is measured
    /// against the screen's corner through the camera as it is now, so it does not depend on where the
    /// camera started, and gives the same as a camera started at (0, 0).
    /// </summary>
    public Vector3 GetWorldDelta(Vector2 screenDelta)
    {
        var cam = Camera.Main!;
        var w = cam.ScreenToWorldPoint(new Vector3(screenDelta, 0));
        var corner = cam.ScreenToWorldPoint(Vector3.Zero);
        return new Vector3(w.X - corner.X, w.Y - corner.Y, zeroWorld.Z);
    }
}
