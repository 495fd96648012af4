using Kelvaro.Platform;

/// <summary>Sends a recommendation of the game (subject and text with the store link) through the platform.</summary>
public sealed class Share : Behaviour
{
    private string subject = "Amazing game - Kelvaro";
    private string? body;

    public string Subject => subject;

    public string Body => body ??= "Kelvaro - Play this awesome game. Get in on Google Play store at " + StoreLinks.MainStorePage(App.Config("appName"));

    /// <summary>The share button's handler: builds the plain-text send request and starts it.</summary>
    public void DoShare()
    {
        try
        {
            var bridge = GamePlatform.Android;
            const string intentClass = "android.content.Intent";
            var intent = bridge.NewObject(intentClass);
            bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND"));
            bridge.Call(intent, "setType", "text/plain");
            bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_SUBJECT"), subject);
            bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), Body);
            var activity = bridge.GetCurrentActivity();
            bridge.Call(activity, "startActivity", intent);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
