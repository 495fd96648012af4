/// <summary>A button of the more-games screen: the last part of the other game's package identifier.</summary>
public sealed class OtherGameButton : Behaviour
{
    public string GameName = "";
}
