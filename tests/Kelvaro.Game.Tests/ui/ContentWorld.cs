using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.ui;

/// <summary>
/// A headless engine over the game's real content folder (read only) with the game module attached,
/// as <c>kelvaro run</c> builds it: virtual clock, injected input, recorded sound, preferences in memory.
/// </summary>
public sealed class ContentWorld : HeadlessWorld
{
    private ContentWorld(EngineRuntime runtime, InjectedInput input)
        : base(runtime, input)
    {
    }

    public IEnumerable<string> Sounds => Runtime.Audio.Played.Select(p => p.Name);

    public static string ContentDir => Boot.FindContentDirectory(null);

    /// <param name="contentDir">Another content folder than the game's (a copy with something broken).</param>
    public static ContentWorld Start(string scene, Action<PreferenceStore>? prefs = null, int screenWidth = 1280, int screenHeight = 720, string? contentDir = null)
    {
        var module = new KelvaroModule();
        var content = Boot.OpenContent(contentDir ?? ContentDir, module);
        var store = new PreferenceStore();
        prefs?.Invoke(store);
        var input = new InjectedInput();
        var rt = new EngineRuntime(new EngineOptions
        {
            Content = content, Prefs = store, Clock = new VirtualClock(), Input = input, StopOnError = true,
            ScreenWidth = screenWidth, ScreenHeight = screenHeight,
        });
        module.Attach(rt);
        StartScene(rt, scene, "The scene did not start: ");
        return new ContentWorld(rt, input);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Key(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    /// <summary>An object by name (an active one, or an inactive root), or by path from the scene's root (found also when inactive).</summary>
    public SceneObject Object(string nameOrPath) =>
        (nameOrPath.Contains('/', StringComparison.Ordinal) ? Runtime.Scenes.ActiveScene?.FindByPath(nameOrPath)
            : SceneObject.Find(nameOrPath) ?? Runtime.Scenes.ActiveScene?.FindByPath(nameOrPath))
        ?? throw new InvalidOperationException($"no object '{nameOrPath}'");

    public T Get<T>(string nameOrPath) where T : Component =>
        Object(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no {typeof(T).Name}");

    public int Count(string sound) => Sounds.Count(s => s == sound);

    /// <summary>The screen point (pixels, origin bottom-left) a press on a widget lands on: its rectangle's centre.</summary>
    public Vector2 PointOf(string nameOrPath) =>
        Object(nameOrPath).GetComponent<RectTransform>()?.ScreenRect.Center ?? throw new InvalidOperationException($"'{nameOrPath}' has no rectangle");

    /// <summary>A press for one frame and its release the next, where a player's mouse would press <paramref name="nameOrPath"/>.</summary>
    public void Click(string nameOrPath) => PressAt(PointOf(nameOrPath));

    /// <summary>Where a script would press the object: its widget's or collider's centre, else its position through the camera.</summary>
    public Vector2 ScreenPoint(string nameOrPath)
    {
        var o = Object(nameOrPath);
        if (Runtime.ScreenPointResolvers.Select(r => r(o)).FirstOrDefault(p => p is not null) is { } p) return p;
        var s = Kelvaro.Engine.Rendering.Camera.Main!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A finger goes down on the object (a widget or a thing in the world) and up again, a frame each.</summary>
    public void Tap(string nameOrPath) => PressAt(ScreenPoint(nameOrPath));

    private void PressAt(Vector2 at)
    {
        Input.PointerDown(0, at);
        Step();
        Input.PointerUp(0);
        Step();
    }

    /// <summary>A finger drags from one object to another over <paramref name="frames"/> frames.</summary>
    public void Drag(string from, string to, int frames = 10)
    {
        Vector2 a = ScreenPoint(from), b = ScreenPoint(to);
        Input.PointerDown(0, a);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.PointerMove(0, Vector2.Lerp(a, b, i / (float)frames));
            Step();
        }
        Input.PointerUp(0);
        Step();
    }
}
