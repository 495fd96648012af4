namespace Kelvaro.Engine.Runtime;

/// <summary>
/// Runs one frame. The order, which the engine's tests pin:
/// <list type="number">
/// <item>Time: the frame delta (cut to a third of a second after a stall) is scaled by the time scale; the virtual clock moves and
///   the audio output catches up with the real time that passed (so a sound started anywhere gets only the time after its start).</item>
/// <item>Raw input is read (nothing while the window has no focus).</item>
/// <item>Pending <c>Start</c>s: every enabled behaviour that has not started, including objects made since the last frame.</item>
/// <item>Fixed steps, 0..n of 0.02 s of scaled time (at most 5 a frame, the rest of a backlog is dropped): each runs pending
///   starts, <c>FixedUpdate</c> of all, then the physics step with its contact callbacks. Those callbacks
///   (<c>OnCollisionEnter2D</c>, <c>OnTriggerEnter2D</c>) run inside the physics library's locked step, from its
///   contact-begin callback, where velocities are still those of the approach; every structural change they make
///   (bodies made, enabled, disabled or destroyed, body types, moved transforms, rebuilt shapes) is queued and applied
///   when the step returns.</item>
/// <item>Input step: the canvases are laid out, a key that a shown button answers to clicks it (and no longer reads as down),
///   presses on widgets go to the widgets (and not to the gestures), then the gesture layer raises finger-down, finger-up,
///   swipe and drag events; keys were readable since step 2.</item>
/// <item>Pending starts again, then <c>Update</c> of all.</item>
/// <item>Animators and particle systems advance by the scaled frame time (animation events call their operations here).</item>
/// <item><c>LateUpdate</c> of all.</item>
/// <item><c>OnGUI</c> (immediate-mode overlays).</item>
/// <item>Due delayed invokes, earliest first, counted in scaled game time.</item>
/// <item>Callbacks posted from other threads.</item>
/// <item>End of frame: destroys (<c>OnDisable</c>, then <c>OnDestroy</c>), then a requested scene load (held while the scene's curtain closes,
///   at most <see cref="SceneDirector.MaxHeldFrames"/> frames; it destroys the old scene and wakes the new one: every <c>Awake</c>/<c>OnEnable</c> before any <c>Start</c>), then the canvases are laid out
///   for drawing, and changed preferences are written.</item>
/// </list>
/// Objects made during the frame get <c>Awake</c> and <c>OnEnable</c> at once and <c>Start</c> before their next update.
/// </summary>
public sealed class FrameRunner
{
    private readonly EngineRuntime rt;

    internal FrameRunner(EngineRuntime runtime) => rt = runtime;

    internal void RunFrame(float unscaledDelta)
    {
        if (rt.FatalError is not null) return;
        var time = rt.Time;
        var lifecycle = rt.Lifecycle;

        time.BeginFrame(unscaledDelta);
        if (rt.Clock is Timing.VirtualClock vc) vc.Advance(time.UnscaledDeltaTime);
        rt.Audio.Update(time.UnscaledDeltaTime);
        rt.Input.BeginFrame(rt.InputSource, rt.HasFocus || rt.Headless);

        lifecycle.RunPendingStarts();

        int steps = time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            lifecycle.RunPendingStarts();
            time.InFixedStep = true;
            try
            {
                lifecycle.RunFixedUpdate();
                StepPhysics(time.FixedDeltaTime);
            }
            finally
            {
                time.InFixedStep = false;
            }
        }

        InputStep();

        lifecycle.RunPendingStarts();
        lifecycle.RunUpdate();
        AfterUpdate(time.DeltaTime);
        lifecycle.RunLateUpdate();
        GuiStep();
        lifecycle.RunDueInvokes();
        rt.RunPosted();

        lifecycle.ProcessDestroys();
        try
        {
            rt.Scenes.ApplyPendingLoad();
        }
        catch (Content.ContentException e)
        {
            rt.Fail(e);
        }
        rt.UI.Layout();
        rt.Prefs.Flush();
    }

    private void StepPhysics(float dt) => rt.Physics.Step(dt);

    private void InputStep()
    {
        rt.UI.Layout();
        rt.UI.ProcessKeys(rt.Input);
        var taken = rt.UI.ProcessPointers(rt.Input);
        rt.Gestures.Process(rt.Input, taken, rt.Time.UnscaledDeltaTime);
    }

    private void AfterUpdate(float dt)
    {
        rt.Animation.Update(dt);
        rt.Particles.Update(dt);
    }

    private void GuiStep()
    {
        rt.UI.BeginGui();
        try
        {
            rt.Lifecycle.RunOnGui();
        }
        finally
        {
            rt.UI.EndGui();
        }
    }
}
