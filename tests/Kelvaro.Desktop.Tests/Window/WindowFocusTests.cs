/*
 * Runs a real engine with injected input and a silent audio backend, and checks that
 * WindowFocus.Apply pauses and resumes both without inventing clicks. The constructor writes a
 * scene with one button, starts the engine and counts the button's clicks; the tests then press,
 * release and change focus between frames. Input changes reach the button when a frame runs, so
 * the order of input calls, focus calls and Frames is what each test is about.
 */
using System.Numerics;
using Kelvaro.Desktop.Tests.Support;
using Kelvaro.Desktop.Window;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.UI;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>What the window tells the engine when it loses and regains focus, with a real engine and a button under the mouse.</summary>
public sealed class WindowFocusTests : IDisposable
{
    private const string ButtonScene = """
        {
          "objects": [
            { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
              "children": [
                { "name": "play", "components": [
                  { "type": "RectTransform", "SizeDelta": [200, 100] }, { "type": "Image" }, { "type": "Button" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The middle of a 1280×720 view; the button is 200×100, so a press here lands well inside it.
    /// </summary>
    private static readonly Vector2 OnTheButton = new(640, 360);
    private readonly ProbeContent content = new(new Dictionary<string, string> { ["scenes/Probe.json"] = ButtonScene });
    private readonly InjectedInput input = new();
    private readonly SilentAudioBackend audio = new();
    private readonly EngineRuntime rt;
    private int clicks;

    public WindowFocusTests()
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        var store = ContentStore.Open(content.Root, registry);
        EngineComponents.RegisterAssets(store);
        rt = new EngineRuntime(new EngineOptions { Content = store, Prefs = new PreferenceStore(), Input = input, Audio = audio, Headless = false });
        rt.Start("Probe");
        // A failed start is reported here with its error; otherwise the lookup below would fail on
        // a missing button and hide the cause.
        Assert.Null(rt.FatalError);
        Kelvaro.Engine.Scenes.SceneObject.Find("play")!.GetComponent<Button>()!.Clicked += () => clicks++;
    }

    public void Dispose()
    {
        // The engine stops before the content it was opened on is disposed.
        rt.Shutdown();
        content.Dispose();
    }

    private void Frames(int n)
    {
        // A fixed step of a sixtieth of a second keeps the runs independent of the machine's
        // speed.
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    // A press on the button, the mouse let go while the window has no focus (or with it, as the contrast), then frames.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_press_interrupted_by_losing_focus_is_no_click_when_focus_returns(bool loseFocus, int expected)
    {
        input.PointerDown(0, OnTheButton);
        Frames(2);
        if (loseFocus) WindowFocus.Apply(rt, audio, false);
        // No frame runs between the release and the return of focus, so the engine first meets the
        // released button with focus back. That must give 0 clicks, while the same release without
        // a focus change gives 1.
        input.PointerUp(0); // let go over another window
        input.MousePosition = OnTheButton;
        if (loseFocus)
        {
            Assert.False(rt.HasFocus);
            Assert.True(audio.Suspended);
            WindowFocus.Apply(rt, audio, true);
        }
        Frames(3);

        Assert.Equal(expected, clicks);
        Assert.True(rt.HasFocus);
        Assert.False(audio.Suspended);
    }

    [Fact]
    public void After_focus_returns_a_new_press_clicks_again()
    {
        input.PointerDown(0, OnTheButton);
        Frames(1);
        WindowFocus.Apply(rt, audio, false);
        WindowFocus.Apply(rt, audio, true);
        Frames(1); // still held when focus came back: ignored until let go
        input.PointerUp(0);
        Frames(1);
        Assert.Equal(0, clicks);

        // A fresh press and its release, each seen by a frame of its own, show that the ignored
        // press did not leave the button dead.
        input.PointerDown(0, OnTheButton);
        Frames(1);
        input.PointerUp(0);
        Frames(1);
        Assert.Equal(1, clicks);
    }
}
