/// <summary>
/// On a level's falling snow and clouds: switches its object off when the level starts if the player has switched
/// "Snow and clouds" off in the settings, so the setting holds from the first frame and not only once the pause form
/// has closed (which applies it again).
/// </summary>
public sealed class DynamicBackground : Behaviour
{
    protected override void Awake()
    {
        if (!GameSettings.Instance.UseDynamicBackgrounds) SceneObject.SetActive(false);
    }
}
