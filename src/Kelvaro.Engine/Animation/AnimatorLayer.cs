/*
 * Holds one layer's states, referred to by list position; IndexOf returns the first match for a
 * name, or -1.
 */
namespace Kelvaro.Engine.Animation;

internal sealed record AnimatorLayer(string Name, IReadOnlyList<AnimatorState> States, int DefaultState, IReadOnlyList<AnimatorTransition> AnyStateTransitions)
{
    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        return -1;
    }
}
