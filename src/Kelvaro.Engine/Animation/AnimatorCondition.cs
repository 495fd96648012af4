/*
 * Tests one animator parameter, held as a float, against zero for If and IfNot or against
 * Threshold for the other modes, comparing exactly.
 */
namespace Kelvaro.Engine.Animation;

internal sealed record AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold)
{
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
