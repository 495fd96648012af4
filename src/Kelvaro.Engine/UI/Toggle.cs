using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// An on/off widget. A click flips it (within a group that does not allow switching off, the one that is
/// on stays on). Every change, from a click or from code, shows or hides the check mark and runs the
/// <see cref="OnValueChanged"/> calls (an operation taking a bool gets the new value), then <see cref="ValueChanged"/>.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn = true;
    private ToggleGroup? group;

    [ContentField]
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group that keeps this toggle exclusive with others, if any.</summary>
    [ContentField]
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            if (IsActiveAndEnabled) group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled && group is not null)
            {
                group.Register(this);
                if (isOn) group.TurnedOn(this);
            }
        }
    }

    /// <summary>The check mark object, active while the toggle is on.</summary>
    [ContentField]
    public SceneObject? Graphic { get; set; }

    [ContentField]
    public List<UiCall> OnValueChanged { get; set; } = new();

    /// <summary>Handlers added by code, with the new value.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Changes the state (and the check mark) without running any handler or touching the group.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void Click()
    {
        if (isOn && group is { AllowSwitchOff: false } && group.IsActiveAndEnabled) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        // Content and copies set the field before the object is in a scene: nothing to tell anyone yet.
        if (!Component.IsAlive(this) || SceneObject.Scene is null) return;
        ShowCheckMark();
        if (!notify) return;
        if (value && IsActiveAndEnabled && group is not null) group.TurnedOn(this);
        foreach (var call in OnValueChanged.ToArray()) UiCallInvoker.Invoke(call, this, value);
        var handlers = ValueChanged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
            UiCallInvoker.Run(this, "ValueChanged", () => ((Action<bool>)d)(value));
    }

    private void ShowCheckMark()
    {
        if (SceneObject.IsAlive(Graphic) && !ReferenceEquals(Graphic, SceneObject) && Graphic.ActiveSelf != isOn)
            Graphic.SetActive(isOn);
    }

    internal override void EngineEnable()
    {
        group?.Register(this);
        ShowCheckMark();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        group?.Unregister(this);
    }
}
