using Commons;

namespace Kelvaro;

/// <summary>
/// Beside the level's drag and drop manager: the part a finger holds lifts (its <see cref="PartLook"/>), and settles
/// back when the finger lets go, when the part is placed or when the manager's owner stops letting it move. It only
/// watches the manager; picking, moving and dropping stay the manager's.
/// </summary>
public sealed class DragFeel : Behaviour
{
    private DragDropManager? manager;
    private PartLook? lifted;

    /// <summary>The look of the part that is lifted now, or null.</summary>
    public PartLook? Lifted => lifted;

    protected override void Start() => manager = GetComponent<DragDropManager>();

    protected override void Update()
    {
        var held = HeldObject();
        var look = held?.GetComponent<PartLook>();
        if (ReferenceEquals(look, lifted)) return;
        if (lifted is not null && Component.IsAlive(lifted)) lifted.Held = false;
        lifted = look;
        if (look is not null) look.Held = true;
    }

    private SceneObject? HeldObject()
    {
        if (manager is null || !Component.IsAlive(manager)) return null;
        var d = manager.Dragged;
        if (d is null || Gestures.Fingers.Count == 0) return null;
        return manager.owner is null || manager.owner.CanBeDragged(d) ? d : null;
    }
}
