/*
 * Ties a named state to its outgoing transitions and optional clip; without one, Length is 0.
 */
namespace Kelvaro.Engine.Animation;

internal sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed)
{
    public List<AnimatorTransition> Transitions { get; } = new();

    public float Length => Clip?.Length ?? 0f;
}
