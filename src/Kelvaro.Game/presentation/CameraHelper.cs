using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;

/// <summary>Turns a finger's movement on the screen, in pixels, into a movement in the world.</summary>
public sealed class CameraHelper : Behaviour
{
    private Vector3 zeroWorld;

    public static CameraHelper? Instance
    {
        get => ProcessState.Of(() => new Slot()).Value;
        private set => ProcessState.Of(() => new Slot()).Value = value;
    }

    protected override void Start()
    {
        Instance = this;
        var s = Camera.Main!.ScreenToWorldPoint(Vector3.Zero);
        zeroWorld = new Vector3(-s.X, -s.Y, s.Z);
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

    private sealed class Slot
    {
        public CameraHelper? Value;
    }
}
