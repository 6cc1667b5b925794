namespace Brickwild.Platform.Services;

/// <summary>
/// An ad network that serves our own house ads: full-screen panels and a top banner made from creatives of a
/// <see cref="IHouseAdCreativeSource"/>. Requests answer after the set latency, fail or go unfilled at the set
/// rates, and report on a worker thread like any outside network.
/// </summary>
public sealed class HouseAdService : IAdService
{
    readonly Application _app;
    readonly IHouseAdCreativeSource _creatives;
    readonly Random _random;
    readonly object _lock = new();
    readonly Dictionary<AdFormat, HouseAdCreative> _loaded = new();
    readonly HashSet<AdFormat> _loading = new();
    HouseAdPanel? _panel;
    HouseAdBanner? _banner;
    volatile AdFillSettings _settings;
    volatile bool _paused;

    public HouseAdService(string label, AdFillSettings settings, IHouseAdCreativeSource creatives, Random? random = null)
    {
        Label = label;
        _settings = settings.Clamped();
        _creatives = creatives;
        _random = random ?? new Random();
        _app = Application.Current;
    }

    public string Label { get; }
    public event Action<AdEvent>? Event;
    public bool EventsOnMainThread { get; set; }

    /// <summary>Opens a creative's link; none leaves the link inert.</summary>
    public Action<string>? OpenLink { get; set; }

    public AdFillSettings Settings
    {
        get => _settings;
        set => _settings = value.Clamped();
    }

    /// <summary>The full-screen ad on screen, or none.</summary>
    public HouseAdPanel? Showing => _panel is { IsDestroyed: false } p ? p : null;

    public bool IsPaused => _paused;

    public void Initialize() => Raise(new AdEvent(AdFormat.Banner, AdEventKind.Initialized));

    public void Load(AdFormat format)
    {
        lock (_lock)
        {
            // A request already on its way answers for this one too.
            if (!_loading.Add(format)) return;
            _loaded.Remove(format);
        }
        _ = Task.Run(() => LoadAsync(format));
    }

    async Task LoadAsync(AdFormat format)
    {
        var settings = _settings;
        AdEvent answer;
        try
        {
            if (settings.Latency > TimeSpan.Zero) await Task.Delay(settings.Latency).ConfigureAwait(false);
            double failRoll, fillRoll;
            lock (_random) (failRoll, fillRoll) = (_random.NextDouble(), _random.NextDouble());
            if (failRoll < settings.FailureRate) answer = new AdEvent(format, AdEventKind.LoadError, Message: "the network did not answer");
            else if (fillRoll >= settings.FillRate) answer = new AdEvent(format, AdEventKind.NoFill);
            else
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
                var list = await _creatives.GetAsync(timeout.Token).ConfigureAwait(false);
                if (list.Count == 0) answer = new AdEvent(format, AdEventKind.NoFill);
                else
                {
                    HouseAdCreative pick;
                    lock (_random) pick = list[_random.Next(list.Count)];
                    lock (_lock) _loaded[format] = pick;
                    answer = new AdEvent(format, AdEventKind.Loaded);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            answer = new AdEvent(format, AdEventKind.LoadError, Message: e.Message);
        }
        lock (_lock) _loading.Remove(format);
        Raise(answer);
    }

    public bool IsReady(AdFormat format)
    {
        lock (_lock) return _loaded.ContainsKey(format);
    }

    public bool Show(AdFormat format, string placement)
    {
        HouseAdCreative? creative;
        lock (_lock)
        {
            if (!_loaded.TryGetValue(format, out creative)) return false;
            // A banner stays loaded: it is shown and hidden again; a full-screen ad is used up.
            if (format != AdFormat.Banner) _loaded.Remove(format);
        }
        if (format == AdFormat.Banner)
        {
            if (_banner is not { IsDestroyed: false }) _banner = HouseAdBanner.Open(creative, OpenLink);
            else _banner.Show(creative);
            Raise(new AdEvent(format, AdEventKind.Shown, placement));
            return true;
        }
        if (Showing != null)
        {
            Raise(new AdEvent(format, AdEventKind.FailedToShow, placement, "another ad is on screen"));
            return true;
        }
        var settings = _settings;
        float seconds = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? settings.RewardedSeconds : settings.InterstitialSeconds;
        _panel = HouseAdPanel.Open(creative, format, seconds, settings.FinishByKey, OpenLink,
            earned: () => Raise(new AdEvent(format, AdEventKind.Earned, placement)),
            closed: () =>
            {
                _panel = null;
                Raise(new AdEvent(format, AdEventKind.Closed, placement));
            });
        Raise(new AdEvent(format, AdEventKind.Shown, placement));
        return true;
    }

    public void HideBanner() => _banner?.Hide();

    public void SetPaused(bool paused) => _paused = paused;

    // One event after the other, in the order they happened, as a network's own thread would report them.
    Task _reports = Task.CompletedTask;

    void Raise(AdEvent e)
    {
        if (EventsOnMainThread)
        {
            _app.PostToMainThread(() => Event?.Invoke(e));
            return;
        }
        lock (_lock)
            _reports = _reports.ContinueWith(_ =>
            {
                try { Event?.Invoke(e); }
                catch (Exception x) { Log.Exception(x, $"{Label} ad event {e.Kind}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
