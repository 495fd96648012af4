namespace Kelvaro.Engine.Animation;

/// <summary>
/// Where one layer of an animator is: the current state and its running time (seconds, not wrapped),
/// and during a cross-fade the state it leaves and how far the fade has come.
/// </summary>
internal sealed class AnimatorLayerPlayback
{
    public int State { get; set; }

    public double Time { get; set; }

    /// <summary>Entered and not advanced yet: events exactly at the entry time still fire.</summary>
    public bool Fresh { get; set; } = true;

    public int PreviousState { get; set; } = -1;

    public double PreviousTime { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeDuration { get; set; }

    public bool InTransition => PreviousState >= 0;

    /// <summary>Counts state changes, so event handling notices when an event moved the layer elsewhere.</summary>
    public int Generation { get; set; }

    public void Enter(int state, double time, float fade)
    {
        if (fade > 0)
        {
            PreviousState = State;
            PreviousTime = Time;
            FadeElapsed = 0;
            FadeDuration = fade;
        }
        else
        {
            PreviousState = -1;
        }
        State = state;
        Time = time;
        Fresh = true;
        Generation++;
    }
}
