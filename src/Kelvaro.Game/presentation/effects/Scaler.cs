/*
 * Update copies the local scale, lets scaleType choose how x and y change, and writes it back with
 * z untouched; FlipFlop also keeps state in currentChange and the sign of step.
 */
namespace Commons.Effects;

/// <summary>Pulses, grows or shrinks its object's x and y scale by a fixed step per frame.</summary>
public sealed class Scaler : Behaviour
{
    public enum ScaleType
    {
        FlipFlop = 0,
        Up = 1,
        Down = 2,
    }

    public float step = 0.005f;

    public float maxFlipFlopChange = 0.1f;

    private float currentChange;

    public ScaleType scaleType = ScaleType.FlipFlop;

    public float maxScaleUp = 1;

    public float minScaleDown;

    protected override void Update()
    {
        var s = Transform.LocalScale;
        switch (scaleType)
        {
            case ScaleType.FlipFlop:
                currentChange += step;
                s.X += step;
                s.Y += step;
                // With the defaults the scale grows for about 20 frames (0.1 / 0.005), then
                // shrinks until the sum is back near 0.
                if (currentChange >= maxFlipFlopChange || currentChange <= 0) step = -step;
                break;
            case ScaleType.Up:
                // Tested before stepping, so an axis can end up to one step past the limit: 0.998
                // becomes 1.003.
                if (s.X < maxScaleUp) s.X += step;
                if (s.Y < maxScaleUp) s.Y += step;
                break;
            case ScaleType.Down:
                if (s.X > minScaleDown) s.X -= step;
                if (s.Y > minScaleDown) s.Y -= step;
                break;
        }
        Transform.LocalScale = s;
    }
}
