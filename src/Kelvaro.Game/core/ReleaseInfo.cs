/// <summary>Which app store the build is for.</summary>
public sealed class ReleaseInfo
{
    public enum Shop
    {
        Google = 0,
        Samsung = 1,
        SlideMe = 2,
        LG = 3,
        Other = 4,
    }

    public string? GameName;

    public Shop ShopName;

    public bool IsRateable() => ShopName is Shop.Google or Shop.SlideMe;
}
