using System.Numerics;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.AutoPlayer;

/// <summary>
/// The player's finger and keys, at a person's pace: every gesture is made of the script runner's own actions (down,
/// move, up, key) played through a <see cref="ScriptPlayer"/>, no movement is faster than <see cref="MaxSpeed"/>, and
/// the next gesture starts at least <see cref="MinGap"/> after the last one ended.
/// Like a person's, the hand is not a machine: its own random source, seeded with the run's seed, draws how long it
/// takes before each gesture (<see cref="MinGap"/> to <see cref="MaxGap"/>), how fast each drag goes (a share of the
/// speed asked for, never above <see cref="MaxSpeed"/>) and how long each flick is. A seed always plays the same way.
/// </summary>
internal sealed class Hand
{
    /// <summary>The least time between two gestures, seconds.</summary>
    public const float MinGap = 0.4f;

    /// <summary>The longest pause before a gesture when nothing hurries the player, seconds.</summary>
    public const float MaxGap = 0.8f;

    /// <summary>The slowest a drag goes, as a share of the speed asked for.</summary>
    public const float SlowestDrag = 0.8f;

    /// <summary>The fastest a finger moves, pixels per second.</summary>
    public const float MaxSpeed = 1500f;

    /// <summary>How far a flick travels, pixels: a firm one of a person's hand.</summary>
    public const float SwipeLength = 375f;

    private const int Finger = 0;

    /// <summary>The shortest flick a ball is given in the open, pixels.</summary>
    public const float UsualSwipe = 310f;

    private readonly Session session;
    private readonly Random random;
    private float lastEnd = -MinGap;
    private float gap = MinGap;
    private float dragShare = 1f;
    private bool down;

    public Hand(Session session, int seed)
    {
        this.session = session;
        random = new Random(seed);
    }

    /// <summary>The player's own random source: the same seed, the same choices.</summary>
    public Random Random => random;

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>, from the player's random source.</summary>
    public float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>How long a flick over open snow is this time: a person's stroke, from firm to full.</summary>
    public float FlickLength() => Between(UsualSwipe, SwipeLength);

    /// <summary>Gestures made so far (taps, swipes, drags, key presses).</summary>
    public int Gestures { get; private set; }

    /// <summary>Whether the pause since the last gesture is long enough for the next one (drawn when that one ended).</summary>
    public bool Ready => !down && session.Seconds - lastEnd >= gap - 1e-4f;

    public bool IsDown => down;

    /// <summary>Where the finger is, while it is down.</summary>
    public Vector2? At => session.Input.PointerPosition(Finger);

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Key(Key key)
    {
        Begin();
        Play(new ScriptAction.KeyPress(1, key));
        End();
    }

    /// <summary>The shortest flick, pixels: still a stroke of the hand, not a nudge.</summary>
    public const float ShortSwipe = 250f;

    /// <summary>A flick along x from <paramref name="from"/>, <see cref="SwipeLength"/> long unless told shorter, at the top speed (a flick is quick, whoever makes it).</summary>
    public void Swipe(Vector2 from, int direction, float length = SwipeLength)
    {
        length = Math.Clamp(length, ShortSwipe, SwipeLength);
        Press(from);
        dragShare = 1f;
        MoveTo(from + new Vector2(MathF.Sign(direction) * length, 0));
        Release();
    }

    /// <summary>Puts the finger down: the start of a gesture.</summary>
    public void Press(Vector2 at)
    {
        Begin();
        Play(new ScriptAction.Down(1, Finger, Clamp(at)));
        down = true;
    }

    /// <summary>Moves the finger that is down, in a straight line, at no more than <paramref name="speed"/> pixels a second (this gesture's share of it).</summary>
    public void MoveTo(Vector2 to, float speed = MaxSpeed)
    {
        if (!down) throw new InvalidOperationException("the finger is not down");
        to = Clamp(to);
        var from = At ?? to;
        float distance = Vector2.Distance(from, to);
        if (distance < 0.5f) return;
        int frames = Math.Max(1, (int)MathF.Ceiling(distance / Math.Min(speed * dragShare, MaxSpeed) * 60f));
        Play(new ScriptAction.Move(1, Finger, to, frames / 60f));
    }

    /// <summary>Keeps the finger where it is for some frames.</summary>
    public void Hold(int frames)
    {
        for (int i = 0; i < frames && session.Failure is null; i++) session.Frame();
    }

    public void Release()
    {
        if (!down) return;
        Play(new ScriptAction.Up(1, Finger));
        down = false;
        End();
    }

    private void Begin()
    {
        if (down) throw new InvalidOperationException("a gesture is still going on");
        while (!Ready && session.Failure is null) session.Frame();
        Gestures++;
        dragShare = Between(SlowestDrag, 1f);
    }

    private void End()
    {
        lastEnd = session.Seconds;
        // the next gesture waits for the player to take in what happened: mostly briefly, now and then longer
        float u = (float)random.NextDouble();
        gap = MinGap + (MaxGap - MinGap) * u * u * u;
    }

    private void Play(ScriptAction action)
    {
        foreach (var _ in new ScriptPlayer([action], session.Runtime, session.Input).Frames())
        {
            session.Frame();
            if (session.Failure is not null) return;
        }
    }

    // a finger stays on the screen
    private Vector2 Clamp(Vector2 p)
    {
        var size = new Vector2(session.Runtime.Screen.Width, session.Runtime.Screen.Height);
        return Vector2.Clamp(p, Vector2.Zero, size - Vector2.One);
    }
}
