using Kelvaro.Engine.UI;

namespace Common.GUI;

/// <summary>The base of a scene's form registry: scales its canvas to the screen, collects the forms by name and shows them.</summary>
public class Gui : Behaviour
{
    public static float DesignedWidth = 1200;

    protected bool levelFinished;

    // started by OnAwake, when the registry is created in a running scene
    protected TimeTracker trLevelFinished = null!;

    protected BaseForm? shownForm;

    public static Gui? Instance
    {
        get => InstanceSlot<Gui>.Get();
        set => InstanceSlot<Gui>.Set(value);
    }

    /// <summary>The height of the 16:9 design the screens are laid out in.</summary>
    public static float DesignedHeight = 675;

    /// <summary>
    /// The screen width in whole pixels over the design width of 1200. On a screen wider than 16:9 (a wide, short window,
    /// an ultra-wide monitor) the width would blow the forms up past the top and bottom edges, out of reach; there the
    /// height over the design height of 675 is the factor instead.
    /// </summary>
    public static float GetScaleFactor()
    {
        int w = Screen.Width, h = Screen.Height;
        return (double)w * DesignedHeight > (double)h * DesignedWidth ? h / DesignedHeight : w / DesignedWidth;
    }

    /// <summary>On screens narrower than the design width, 90 % of the scale factor.</summary>
    public static void RescaleTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (DesignedWidth > Screen.Width)
        {
            float f = GetScaleFactor();
            transform.LocalScale = new Vector3(0.9f * f, 0.9f * f, 1);
        }
    }

    protected void OnAwake()
    {
        trLevelFinished = new TimeTracker();
        Instance = this;
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.ScaleFactor = GetScaleFactor();
    }

    /// <summary>Finds the active form object of that name, switches it off and returns its component.</summary>
    protected T InitForm<T>(string name) where T : BaseForm
    {
        var obj = SceneObject.Find(name) ?? throw new InvalidOperationException($"no active form object '{name}'");
        var form = obj.GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");
        obj.SetActive(false);
        return form;
    }

    /// <summary>
    /// Shows a form over whatever is shown; showing a shown form runs its Show again. A hint panel on the screen makes way
    /// and is marked for the pause form to bring back; another form shown while the panel is already away clears that
    /// mark. Showing the form that is up again (the back key asks for the pause form in the frame it closes it) covers
    /// nothing new and keeps the mark.
    /// </summary>
    protected virtual void ShowForm(BaseForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!form.Visible && Tutorial.Instance is { } tutorial && Component.IsAlive(tutorial))
        {
            tutorial.restoreTut = false;
            if (tutorial.SceneObject.ActiveInHierarchy)
            {
                tutorial.restoreTut = true;
                tutorial.SetVisible(false);
            }
        }
        form.SceneObject.SetActive(true);
        form.Show();
        shownForm = form;
    }
}
