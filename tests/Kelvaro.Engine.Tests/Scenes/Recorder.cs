using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Scenes;

/// <summary>Writes every lifecycle callback it gets into a shared journal as "name.Callback" (the label, else the object's name).</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string label = "";

    protected void Note(string what) => Journal.Add((label.Length > 0 ? label : Name) + "." + what);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
