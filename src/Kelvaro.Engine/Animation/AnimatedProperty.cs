/*
 * Tells the animator which transform value or sprite alpha a curve writes.
 */
namespace Kelvaro.Engine.Animation;

internal enum AnimatedProperty
{
    Position,
    Scale,
    Rotation,
    Alpha,
}
