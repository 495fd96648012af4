using System.Diagnostics.CodeAnalysis;

namespace Kelvaro.Engine.Scenes;

/// <summary>A piece of behaviour or data attached to one scene object.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool DestroyQueued { get; set; }

    internal void Attach(SceneObject o) => owner = o;

    public static bool IsAlive([NotNullWhen(true)] Component? c) =>
        c is not null && !c.IsDestroyed && c.owner is not null && !c.owner.IsDestroyed;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Engine hook: the component joins the world (object active, component enabled).</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Engine hook: the component leaves the world.</summary>
    internal virtual void EngineDisable() { }

    /// <summary>
    /// Engine hook: the component was destroyed (after its last <see cref="EngineDisable"/>, which may have come long
    /// before, when its object was switched off): what the engine keeps for it can go.
    /// </summary>
    internal virtual void EngineDestroyed() { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
