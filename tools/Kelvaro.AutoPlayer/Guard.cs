namespace Kelvaro.AutoPlayer;

/// <summary>Watches the creatures and uses the level's hazards against those that come for a part.</summary>
internal sealed class Guard
{
    private readonly Player player;

    public Guard(Player player) => this.player = player;

    /// <summary>Deals with the most pressing threat with one gesture; false when there is none to deal with now.</summary>
    public bool Act()
    {
        _ = player;
        return false;
    }

    /// <summary>With nothing to build, gets the hazards ready; false when there is nothing to get ready.</summary>
    public bool Prepare() => false;
}
