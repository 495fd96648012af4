/// <summary>Web addresses of the app stores, built from the configuration values of the build.</summary>
public static class StoreLinks
{
    /// <summary>The secure address of an app's product page in the main store.</summary>
    public static string MainStorePage(string appOrGameName) =>
        "https://" + App.Config("storeHost") + "/store/apps/details?id=" + App.Config("packagePrefix") + appOrGameName;

    /// <summary>The other store's plain (unencrypted) page of the app.</summary>
    public static string OtherStorePage(string slideMeAppName) =>
        "http://" + App.Config("otherStoreHost") + "/application/" + slideMeAppName;
}
