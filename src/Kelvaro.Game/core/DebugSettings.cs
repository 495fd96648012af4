/// <summary>Developer switches; nothing in the game's behaviour depends on them.</summary>
public sealed class DebugSettings
{
    public bool AlwaysGenerateProp;

    public int MaxCreatedProps;

    public bool GodMode;

    public bool ShowNextLevelOnPause;
}
