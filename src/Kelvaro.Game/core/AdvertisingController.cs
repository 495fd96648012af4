using System.Globalization;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;
using Kelvaro.Platform;

/// <summary>
/// The game's advertising controller: it configures and starts the network, shows and hides one banner, loads
/// interstitials and shows them under a pacing rule, logs every step, and tells the level controller when an
/// interstitial opens. Every scene that shows adverts carries one; the banner, the interstitial and the pacing live
/// for the whole run, so the controller of a new scene carries on where the last one stopped.
/// </summary>
public sealed class AdvertisingController : Behaviour
{
    /// <summary>No interstitial in the first seconds of the run.</summary>
    public const double QuietSeconds = 20;

    /// <summary>Seconds between two show attempts once an interstitial has been shown.</summary>
    public const double PacingSeconds = 150;

    /// <summary>Draws the developers' panel; the scenes switch it off, --dev switches it on.</summary>
    public bool ShowGUI = true;

    /// <summary>The last status text.</summary>
    public string showLog = "start";

    /// <summary>An interstitial opened.</summary>
    public event EventHandler<EventArgs>? InterstitialOpened;

    private static Shared State => ProcessState.Of(() => new Shared());

    /// <summary>The controller created last (its scene may be gone: what it reaches is class-wide).</summary>
    public static AdvertisingController? Instance => State.instance;

    /// <summary>The one banner, made by the first <see cref="ShowBanner"/>.</summary>
    public static IBannerAd? bannerView => State.bannerView;

    /// <summary>The one interstitial, made by the first <see cref="RequestInterstitial"/>.</summary>
    public static IInterstitialAd? interstitial => State.interstitial;

    /// <summary>Written into the request's status text.</summary>
    public static bool TagForChildDirectedTreatment
    {
        get => State.TagForChildDirectedTreatment;
        set => State.TagForChildDirectedTreatment = value;
    }

    /// <summary>When the last show attempt that passed the pacing test was made.</summary>
    public static DateTime? lastShowed => State.lastShowed;

    /// <summary>An interstitial has been shown in this run.</summary>
    public static bool FullEverShown => State.FullEverShown;

    /// <summary>Wall-clock time since the first controller of the run was made; pauses count too.</summary>
    public static TimeTracker? trTotalGameLasting => State.trTotalGameLasting;

    private static string BannerUnitId => App.Config("ads.bannerUnit", "7301/1001");

    private static string InterstitialUnitId => App.Config("ads.interstitialUnit", "7301/1002");

    protected override void Awake()
    {
        State.instance = this;
        State.trTotalGameLasting ??= new TimeTracker();
        if (App.DeveloperOverlays) ShowGUI = true;
        try
        {
            var network = GamePlatform.Ads;
            network.Configure(new AdRequestSettings { ChildDirected = true });
            network.Initialize(() => { });
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>The controller that gets the adverts' events: the current one, whichever scene's controller asked for the advert.</summary>
    private static AdvertisingController? Receiver(AdvertisingController asker) =>
        Instance is { } now && Component.IsAlive(now) ? now : asker;

    public void ShowBanner()
    {
        if (State.bannerView is { } b)
        {
            b.Show();
            Log.Info("ShowBanner done ");
        }
        else
        {
            RequestBanner();
        }
    }

    public void HideBanner() => State.bannerView?.Hide();

    /// <summary>Makes and loads a new banner along the top; one made before is destroyed, so no banner is left on the screen out of reach.</summary>
    public void RequestBanner()
    {
        State.bannerView?.Destroy();
        var b = GamePlatform.Ads.CreateBanner(BannerUnitId, BannerSize.FullWidth, BannerPosition.Top);
        State.bannerView = b;
        b.Loaded += (s, e) => Receiver(this)?.HandleAdLoaded(s, e);
        b.FailedToLoad += (s, e) => Receiver(this)?.HandleAdFailedToLoad(s, e);
        b.Opening += (s, e) => Receiver(this)?.HandleAdOpened(s, e);
        b.Closed += (s, e) => Receiver(this)?.HandleAdClosed(s, e);
        b.Load(createAdRequest());
        Log.Info("RequestBanner ends");
    }

    public void RequestInterstitial()
    {
        try
        {
            if (State.interstitial is null)
            {
                var i = GamePlatform.Ads.CreateInterstitial(InterstitialUnitId);
                State.interstitial = i;
                i.Loaded += (s, e) => Receiver(this)?.HandleInterstitialLoaded(s, e);
                i.FailedToLoad += (s, e) => Receiver(this)?.HandleInterstitialFailedToLoad(s, e);
                i.Opening += (s, e) => Receiver(this)?.HandleInterstitialOpened(s, e);
                i.Closed += (s, e) => Receiver(this)?.HandleInterstitialClosed(s, e);
            }
            State.interstitial.Load(createAdRequest());
            Log.Info("RequestInterstitial ends");
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    public AdRequest createAdRequest()
    {
        showLog = "createAdRequest TagForChildDirectedTreatment = " + (TagForChildDirectedTreatment ? "True" : "False");
        return new AdRequest().AddExtra("color_bg", "9B30FF");
    }

    /// <summary>
    /// The paced show: nothing in the first <see cref="QuietSeconds"/> of the run; until an interstitial has been shown,
    /// every call tries; after that a call less than <see cref="PacingSeconds"/> after the last attempt is refused, and a
    /// refused call leaves the time of that attempt as it was.
    /// </summary>
    public void ShowInterstitial()
    {
        try
        {
            var state = State;
            if ((state.trTotalGameLasting ??= new TimeTracker()).TotalSeconds < QuietSeconds) return;
            Log.Info("ShowInterstitial starts interstitial = " + state.interstitial);
            if (state.lastShowed is { } last)
            {
                double diff = (Clock.Now - last).TotalSeconds;
                if (diff < PacingSeconds && state.FullEverShown)
                {
                    showLog = "ShowInterstitial ret! diff = " + diff.ToString(CultureInfo.InvariantCulture);
                    Log.Info(showLog);
                    return;
                }
                Log.Info("ShowInterstitial diff  OK, showing if loaded... ");
            }
            state.lastShowed = Clock.Now;
            var ad = state.interstitial ?? throw new InvalidOperationException("no interstitial has been requested yet");
            if (ad.IsLoaded())
            {
                state.FullEverShown = true;
                ad.Show();
                showLog += ", shown!";
            }
            else
            {
                Log.Info("Interstitial is not ready yet.");
            }
        }
        catch (Exception e)
        {
            Log.Info("ShowInterstitial " + e.Message);
        }
    }

    public void HandleAdLoaded(object? sender, System.EventArgs args) => Log.Info("HandleAdLoaded event received.");

    public void HandleAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args?.Message);

    public void HandleAdOpened(object? sender, System.EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, System.EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleInterstitialLoaded(object? sender, System.EventArgs args) =>
        Log.Info("HandleInterstitialLoaded event received. interstitial = " + State.interstitial);

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args?.Message);

    public void HandleInterstitialOpened(object? sender, System.EventArgs args)
    {
        Log.Info("HandleInterstitialOpened event received");
        InterstitialOpened?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The next interstitial starts loading as soon as one closes.</summary>
    public void HandleInterstitialClosed(object? sender, System.EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    // ---- the developers' panel ----------------------------------------------------------------

    /// <summary>The buttons of the panel, in its one column: the height of each from the top (a share of the screen height).</summary>
    private static readonly (float Y, string Text)[] PanelButtons =
    [
        (0.05f, "Request Banner"),
        (0.175f, "Show Banner"),
        (0.3f, "Hide Banner"),
        (0.425f, "Destroy Banner"),
        (0.55f, "Request Interstitial"),
        (0.675f, "Show Interstitial"),
        (0.8f, "Destroy Interstitial"),
    ];

    protected override void OnGUI()
    {
        float w = Screen.Width, h = Screen.Height;
        if (App.DeveloperOverlays && Overlay.Button(new Rect(8, h - 44, 150, 36), ShowGUI ? "Hide ads panel" : "Ads panel"))
            ShowGUI = !ShowGUI;
        if (!ShowGUI) return;
        var style = OverlayStyle.DefaultButton with { FontSize = (int)(h * 0.05f) };
        foreach (var (y, text) in PanelButtons)
            if (Overlay.Button(new Rect(0.1f * w, y * h, 0.8f * w, 0.1f * h), text, style)) Press(text);
        Overlay.Label(new Rect(0.1f * w, 0.91f * h, 0.8f * w, 0.04f * h), showLog + "   " + PacingText(),
            OverlayStyle.DefaultLabel with { FontSize = (int)(h * 0.025f) });
    }

    /// <summary>What the pacing allows now, for the panel.</summary>
    private static string PacingText()
    {
        var s = State;
        double run = s.trTotalGameLasting?.TotalSeconds ?? 0;
        if (run < QuietSeconds) return $"quiet for {(QuietSeconds - run).ToString("0", CultureInfo.InvariantCulture)} s more";
        if (s.FullEverShown && s.lastShowed is { } last && (Clock.Now - last).TotalSeconds < PacingSeconds)
            return $"next attempt in {(PacingSeconds - (Clock.Now - last).TotalSeconds).ToString("0", CultureInfo.InvariantCulture)} s";
        return "an attempt may show now";
    }

    /// <summary>What a button of the panel does.</summary>
    internal void Press(string button)
    {
        switch (button)
        {
            case "Request Banner": RequestBanner(); break;
            case "Show Banner": State.bannerView?.Show(); break;
            case "Hide Banner": State.bannerView?.Hide(); break;
            case "Destroy Banner":
                // forgotten with it, so that the next ShowBanner makes a new one instead of showing a dead one
                State.bannerView?.Destroy();
                State.bannerView = null;
                break;
            case "Request Interstitial": RequestInterstitial(); break;
            case "Show Interstitial": ShowInterstitial(); break;
            case "Destroy Interstitial":
                State.interstitial?.Destroy();
                State.interstitial = null;
                break;
        }
    }

    /// <summary>What outlives a scene.</summary>
    private sealed class Shared
    {
        public AdvertisingController? instance;
        public IBannerAd? bannerView;
        public IInterstitialAd? interstitial;
        public bool TagForChildDirectedTreatment = true;
        public DateTime? lastShowed;
        public bool FullEverShown;
        public TimeTracker? trTotalGameLasting;
    }
}
