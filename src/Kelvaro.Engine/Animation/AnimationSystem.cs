/*
 * Keeps the list that animators join when enabled and leave when disabled, and advances a copy of
 * it on each update, passing both scaled and real frame time.
 */
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Animation;

/// <summary>Advances every enabled animator by the scaled frame time, in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> animators = new();
    private Animator[] snapshot = [];

    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Update(float dt)
    {
        if (animators.Count == 0) return;
        var rt = EngineRuntime.CurrentOrNull;
        float unscaled = rt?.Time.UnscaledDeltaTime ?? dt;
        // Doubling leaves room: 5 animators get 10 slots, so no new array until an 11th.
        if (snapshot.Length < animators.Count) snapshot = new Animator[animators.Count * 2];
        int n = animators.Count;
        animators.CopyTo(snapshot); // events may enable, disable or destroy animators
        for (int i = 0; i < n; i++)
        {
            var a = snapshot[i];
            // Cleared so that the reused buffer does not keep a removed animator alive.
            snapshot[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            // With a runtime, one animator's exception is reported and the rest still advance;
            // without one it propagates.
            try
            {
                a.Advance(dt, unscaled);
            }
            catch (Exception e) when (rt is not null)
            {
                ((IErrorSink)rt).ReportException(e, a, "animation");
            }
        }
    }

    internal void Reset() => animators.Clear();
}
