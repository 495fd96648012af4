using Kelvaro.Engine.Runtime;

namespace Kelvaro.Platform;

/// <summary>
/// The desktop's stand-in for an advertising network. It serves house adverts for the maker's other games and
/// fetches nothing: a load takes <see cref="DesktopAdSettings.LoadSeconds"/> of the engine's clock and fails when
/// project.json says so. Every event reaches its handlers as a callback posted to the main thread, as a phone
/// network's callbacks come from a thread of its own. What is shown is state of this object, drawn by the scene's
/// <see cref="AdCanvas"/>, which also passes the player's clicks back.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    private readonly List<Banner> banners = new();
    private Interstitial? showing;
    private int served;

    public DesktopAdNetwork(DesktopAdSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        foreach (var p in settings.Problems) Log.Warning(p);
    }

    /// <summary>The network of the running game's project.json.</summary>
    public DesktopAdNetwork()
        : this(DesktopAdSettings.OfProject())
    {
    }

    public DesktopAdSettings Settings { get; }

    public AdRequestSettings RequestSettings { get; private set; } = new();

    public bool Initialized { get; private set; }

    /// <summary>How many loads were asked for, of either kind.</summary>
    public int Requests { get; private set; }

    /// <summary>Raised at once, on the caller's thread, whenever what the network shows changes.</summary>
    public event Action? Changed;

    /// <summary>The advert of the banner on the screen, or null.</summary>
    public HouseAd? ShownBanner => VisibleBanner()?.Creative;

    public BannerPosition ShownBannerPosition => VisibleBanner()?.Position ?? BannerPosition.Top;

    /// <summary>
    /// The background the shown banner's request asked for, its "color_bg" extra ("9B30FF", or with a leading #), or null.
    /// </summary>
    public Color? ShownBannerBackground =>
        VisibleBanner()?.Background is { } hex && Color.TryParseHex(hex.StartsWith('#') ? hex : "#" + hex, out var c) ? c : null;

    /// <summary>The advert of the interstitial over the screen, or null.</summary>
    public HouseAd? ShownInterstitial => showing?.Creative;

    public void Configure(AdRequestSettings settings) => RequestSettings = settings ?? throw new ArgumentNullException(nameof(settings));

    public void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Initialized = true;
        EngineRuntime.Current.Post(completed);
    }

    public IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position)
    {
        var b = new Banner(this, unitId, position);
        banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(this, unitId);

    /// <summary>The player clicked the banner: it opens, its game's page opens, and the banner closes again.</summary>
    public void ClickBanner()
    {
        if (VisibleBanner() is not { Creative: { } ad } b) return;
        b.Raise(AdEvent.Opening);
        App.OpenUrl(ad.StoreUrl);
        b.Raise(AdEvent.Closed);
    }

    /// <summary>The player asked for the game of the interstitial: its page opens; the advert stays until closed.</summary>
    public void ClickInterstitial()
    {
        if (showing?.Creative is { } ad) App.OpenUrl(ad.StoreUrl);
    }

    /// <summary>The player closed the interstitial.</summary>
    public void CloseInterstitial()
    {
        if (showing is not { } i) return;
        showing = null;
        Changed?.Invoke();
        i.Raise(AdEvent.Closed);
    }

    private Banner? VisibleBanner()
    {
        for (int k = banners.Count - 1; k >= 0; k--)
            if (banners[k] is { Destroyed: false, Wanted: true, Creative: not null } b) return b;
        return null;
    }

    private HouseAd? NextCreative()
    {
        var list = Settings.HouseAds;
        return list.Count == 0 ? null : list[served++ % list.Count];
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once the engine's clock has passed <paramref name="seconds"/> from now.</summary>
    private static void After(double seconds, Action action)
    {
        var rt = EngineRuntime.Current;
        var due = rt.Clock.Now.AddSeconds(seconds);
        void Pump()
        {
            if (rt.Clock.Now < due) rt.Post(Pump);
            else action();
        }
        rt.Post(Pump);
    }

    private enum AdEvent
    {
        Opening,
        Closed,
    }

    /// <summary>The loading and the events both kinds of advert share.</summary>
    private abstract class Ad(DesktopAdNetwork network, string unitId, string kind) : IAd
    {
        private int loadNumber;

        public event EventHandler? Loaded;

        public event EventHandler<AdFailedEventArgs>? FailedToLoad;

        public event EventHandler? Opening;

        public event EventHandler? Closed;

        protected DesktopAdNetwork Network { get; } = network;

        public HouseAd? Creative { get; protected set; }

        public bool Destroyed { get; private set; }

        /// <summary>The "color_bg" extra of the last request.</summary>
        public string? Background { get; private set; }

        protected bool IsReady { get; set; }

        protected abstract bool FailsToLoad { get; }

        public void Load(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            if (Destroyed) return;
            Network.Requests++;
            Background = request.Extras.GetValueOrDefault("color_bg");
            int number = ++loadNumber;
            After(Network.Settings.LoadSeconds, () => Deliver(number));
        }

        public virtual void Destroy()
        {
            Destroyed = true;
            IsReady = false;
            Network.Changed?.Invoke();
        }

        private void Deliver(int number)
        {
            if (number != loadNumber || Destroyed) return; // a later load or a destroy overtook this one
            var creative = FailsToLoad ? null : Network.NextCreative();
            if (creative is null)
            {
                string why = FailsToLoad
                    ? $"no fill: the stand-in network is set to fail {kind} loads (\"ads.fail\" in project.json)"
                    : "no fill: there are no house adverts (the \"moreGames.N\" entries of project.json)";
                FailedToLoad?.Invoke(this, new AdFailedEventArgs(why));
                return;
            }
            Creative = creative;
            IsReady = true;
            Network.Changed?.Invoke();
            Loaded?.Invoke(this, EventArgs.Empty);
        }

        /// <summary>Raises an event as the network does, in a callback posted to the main thread.</summary>
        public void Raise(AdEvent e) => EngineRuntime.Current.Post(() =>
        {
            var handler = e == AdEvent.Opening ? Opening : Closed;
            handler?.Invoke(this, EventArgs.Empty);
        });

        public override string ToString() =>
            $"{kind} {unitId} ({(Destroyed ? "destroyed" : IsReady && Creative is { } c ? "loaded: " + c.Title : "not loaded")})";
    }

    private sealed class Banner(DesktopAdNetwork network, string unitId, BannerPosition position) : Ad(network, unitId, "banner"), IBannerAd
    {
        public BannerPosition Position { get; } = position;

        /// <summary>Shown unless hidden: a new banner appears as soon as it has loaded.</summary>
        public bool Wanted { get; private set; } = true;

        protected override bool FailsToLoad => Network.Settings.FailBanner;

        public void Show() => Want(true);

        public void Hide() => Want(false);

        private void Want(bool on)
        {
            if (Wanted == on) return;
            Wanted = on;
            Network.Changed?.Invoke();
        }
    }

    private sealed class Interstitial(DesktopAdNetwork network, string unitId) : Ad(network, unitId, "interstitial"), IInterstitialAd
    {
        protected override bool FailsToLoad => Network.Settings.FailInterstitial;

        public bool IsLoaded() => IsReady && !Destroyed;

        public void Show()
        {
            if (!IsLoaded() || Network.showing is not null) return;
            IsReady = false; // one showing per load
            Network.showing = this;
            Network.Changed?.Invoke();
            Raise(AdEvent.Opening);
        }

        public override void Destroy()
        {
            if (ReferenceEquals(Network.showing, this)) Network.showing = null;
            base.Destroy();
        }
    }
}
