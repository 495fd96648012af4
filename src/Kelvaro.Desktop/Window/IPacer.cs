using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Timing;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// How a window run steps the engine and where its frames go: <see cref="PlayPacer"/> for a player,
/// <see cref="ShotPacer"/> for a screenshot. <see cref="KelvaroWindow"/> drives it: <see cref="Open"/> once the device and
/// the renderers exist (or, when <see cref="SizeBeforeDevice"/> is known, as soon as the window is made),
/// <see cref="Begin"/> right before the first scene starts, <see cref="Attach"/> once it has, then each frame <see cref="Step"/>,
/// <see cref="BeginDraw"/>, <see cref="EndDraw"/> and <see cref="Presented"/>, and <see cref="ShutDown"/> once at the end. A pacer ends the run
/// through the callback it was made with.
/// </summary>
internal interface IPacer : IDisposable
{
    /// <summary>True for a screenshot: no browser is opened and the first error ends the run.</summary>
    bool Scripted { get; }

    /// <summary>The engine's wall clock.</summary>
    IClock Clock { get; }

    /// <summary>What the start-up line adds after the scene's name.</summary>
    string StartNote { get; }

    /// <summary>The size the engine draws at, in pixels.</summary>
    (int W, int H) SurfaceSize { get; }

    /// <summary>True while the engine stands still because the window has no focus.</summary>
    bool Paused { get; }

    /// <summary>True while the player's keys count (the developer keys among them).</summary>
    bool TakesKeys { get; }

    /// <summary>
    /// The size the engine will draw at when it is known before the graphics device exists, so that the engine and its
    /// first scene can start while the device is made; null when only the device can tell (or <see cref="Open"/> needs it).
    /// </summary>
    (int W, int H)? SizeBeforeDevice { get; }

    /// <summary>Makes what this mode needs and returns the engine's input.</summary>
    IInputSource Open();

    /// <summary>The engine exists and its first scene starts next; called on the thread that starts it.</summary>
    void Begin(EngineRuntime rt);

    /// <summary>The first scene has started; on the window's thread, before the first frame.</summary>
    void Attach(EngineRuntime rt);

    /// <summary>One MonoGame update, <paramref name="elapsedSeconds"/> after the last one.</summary>
    void Step(float elapsedSeconds);

    /// <summary>The game asked to quit.</summary>
    void Quit();

    /// <summary>The window was asked to close (Ctrl+C, a polite kill).</summary>
    void Close();

    void FocusChanged(bool focused);

    void BeginDraw();

    void EndDraw(SpriteBatch batch);

    /// <summary>The frame was presented: the place to wait for the next one.</summary>
    void Presented();

    /// <summary>Keeps what should outlive the run (before the engine shuts down).</summary>
    void ShutDown();
}
