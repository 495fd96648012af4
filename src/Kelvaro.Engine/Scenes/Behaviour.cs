using Kelvaro.Engine.Physics;

namespace Kelvaro.Engine.Scenes;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. The frame runner calls them in the
/// order written on <see cref="Runtime.FrameRunner"/>; a disabled behaviour, or one on an inactive
/// object, gets no updates.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Lifecycle?.OnEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnableCalled { get; set; }

    /// <summary>Once, when the component first comes into being on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes enabled and its object active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the first update.</summary>
    protected virtual void Start() { }

    /// <summary>Each physics step, before the world moves.</summary>
    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    /// <summary>Immediate-mode drawing of developer overlays.</summary>
    protected virtual void OnGUI() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    // The frame runner calls the callbacks through these, so subclasses override plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGui() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallCollisionEnter(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallTriggerEnter(Collider2D c) => OnTriggerEnter2D(c);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="seconds"/> of scaled game time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var lifecycle = SceneObject.Lifecycle ?? throw new InvalidOperationException($"Invoke on '{Name}', which is not in a scene.");
        lifecycle.ScheduleInvoke(this, methodName, seconds);
    }

    public void CancelInvoke() => SceneObject.Lifecycle?.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => SceneObject.Lifecycle?.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => SceneObject.Lifecycle?.IsInvoking(this, methodName) ?? false;
}
