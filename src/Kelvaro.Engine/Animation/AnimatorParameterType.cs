/*
 * Tells how the float value of an animator parameter is meant.
 */
namespace Kelvaro.Engine.Animation;

internal enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
    Int,
}
