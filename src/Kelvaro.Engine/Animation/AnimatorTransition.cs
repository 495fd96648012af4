namespace Kelvaro.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: all conditions hold and, with an exit time, the
/// source state's normalized time has reached it (1 = the end of the clip). Duration 0 switches at once.
/// </summary>
internal sealed record AnimatorTransition(int To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime, float Duration, bool ToSelf);
