using System.Numerics;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Platform.Services;

/// <summary>
/// A house ad on the whole screen: "Advertisement", the creative's picture and title, a link to its page, a
/// countdown and a close button. A rewarded ad pays when the countdown has run out; closed before, it pays
/// nothing. Other ads can be closed once the countdown has run out.
/// </summary>
public sealed class HouseAdPanel : Component
{
    public const int SortOrder = 900;

    AdFormat _format;
    float _remaining;
    bool _finishByKey, _earned, _closed;
    Action? _onEarned, _onClosed;
    Text _countdown = null!;
    Button _close = null!;

    public bool IsRewarded => _format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public float Remaining => _remaining;
    public bool HasEarned => _earned;
    public HouseAdCreative Creative { get; private set; } = null!;

    /// <summary>The text of the countdown label as it reads now.</summary>
    public string CountdownText => _countdown.Value;

    public static HouseAdPanel Open(HouseAdCreative creative, AdFormat format, float seconds, bool finishByKey,
        Action<string>? openLink, Action earned, Action closed)
    {
        var canvas = UIFactory.Canvas("HouseAd");
        canvas.GetComponent<Canvas>()!.SortOrder = SortOrder;
        canvas.KeepAcrossLoads();
        var root = canvas.Transform;
        var backdrop = UIFactory.Element("Backdrop", root);
        backdrop.Rect().Stretch();
        backdrop.AddComponent<ModalPanel>().Color = new Color(0.06f, 0.07f, 0.1f, 1f);

        UIFactory.Label("Text_Advertisement", root, "Advertisement", 22, TextAnchor.MiddleLeft, new Color(0.75f, 0.77f, 0.8f))
            .Place(new Vector2(0, 1), new Vector2(24, -16), new Vector2(300, 36));
        var countdown = UIFactory.Label("Text_Countdown", root, "", 24, TextAnchor.MiddleRight, Color.White)
            .Place(new Vector2(1, 1), new Vector2(-150, -16), new Vector2(320, 40));
        var close = UIFactory.Button("Btn_Close", root, "Close", new Color(0.85f, 0.86f, 0.88f))
            .Place(new Vector2(1, 1), new Vector2(-20, -14), new Vector2(110, 44));

        var picture = UIFactory.Image("Picture", root, Picture(creative)).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(720, 405));
        picture.GetComponent<Image>()!.PreserveAspect = true;
        UIFactory.Label("Text_Title", root, creative.Title, 38, TextAnchor.MiddleCenter, Color.White)
            .Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(1000, 56));
        var link = UIFactory.Button("Btn_Link", root, "Learn more", new Color(0.36f, 0.68f, 0.32f))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(220, 52));
        link.GetComponent<Button>()!.OnClick.AddListener(() => openLink?.Invoke(creative.Link));

        var panel = canvas.AddComponent<HouseAdPanel>();
        panel.Creative = creative;
        panel._format = format;
        panel._remaining = Math.Max(0, seconds);
        panel._finishByKey = finishByKey;
        panel._onEarned = earned;
        panel._onClosed = closed;
        panel._countdown = countdown.GetComponent<Text>()!;
        panel._close = close.GetComponent<Button>()!;
        panel._close.OnClick.AddListener(panel.Close);
        panel.ShowTime();
        return panel;
    }

    static Sprite Picture(HouseAdCreative creative)
    {
        var texture = new Texture2D(creative.Width, creative.Height, "house ad " + creative.Id) { PointFilter = false };
        creative.Pixels.AsSpan(0, Math.Min(creative.Pixels.Length, texture.Pixels.Length)).CopyTo(texture.Pixels);
        texture.Apply();
        return Sprite.Create(texture, creative.Id);
    }

    protected override void OnUpdate()
    {
        if (_closed) return;
        if (_finishByKey && Input.Input.GetKeyDown(Key.Return)) _remaining = 0;
        else _remaining = Math.Max(0, _remaining - Time.UnscaledDeltaTime);
        Refresh();
        if (Input.Input.GetKeyDown(Key.Escape) && _close.Interactable) Close();
    }

    /// <summary>Runs the countdown out at once, as a player who waited would.</summary>
    public void Finish()
    {
        _remaining = 0;
        Refresh();
    }

    // The reward is earned on a frame, never while the panel is being opened, so "shown" is always told first.
    void Refresh()
    {
        if (_remaining <= 0 && IsRewarded && !_earned)
        {
            _earned = true;
            _onEarned?.Invoke();
        }
        ShowTime();
    }

    void ShowTime()
    {
        int left = (int)MathF.Ceiling(_remaining);
        _countdown.Value = IsRewarded
            ? (_earned ? "Reward earned" : $"Reward in {left}")
            : (left > 0 ? $"Close in {left}" : "");
        // A rewarded ad may always be left, at the price of its reward.
        _close.Interactable = IsRewarded || left <= 0;
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        SceneObject.Destroy(SceneObject);
        _onClosed?.Invoke();
    }
}

/// <summary>The house banner: a strip at the top of the screen with the creative's title and a link.</summary>
public sealed class HouseAdBanner : Component
{
    public const float Width = 320, Height = 50;

    Text _title = null!;
    HouseAdCreative _creative = null!;

    public static HouseAdBanner Open(HouseAdCreative creative, Action<string>? openLink)
    {
        var canvas = UIFactory.Canvas("HouseAdBanner");
        canvas.GetComponent<Canvas>()!.SortOrder = HouseAdPanel.SortOrder - 1;
        canvas.KeepAcrossLoads();
        // The phone banner's size: narrow enough to leave the corners' buttons of the menu and the HUD free.
        var strip = UIFactory.Panel("Banner", canvas.Transform, new Color(0.1f, 0.12f, 0.16f, 0.92f))
            .Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, Height));
        UIFactory.Label("Text_Ad", strip.Transform, "Ad", 14, TextAnchor.MiddleCenter, new Color(0.95f, 0.8f, 0.3f))
            .Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(26, 24));
        var title = UIFactory.Label("Text_Title", strip.Transform, "", 15, TextAnchor.MiddleCenter, Color.White);
        title.Rect().Stretch(32, 6, 2, 2);
        title.GetComponent<Text>()!.RaycastTarget = false;
        var banner = canvas.AddComponent<HouseAdBanner>();
        banner._title = title.GetComponent<Text>()!;
        strip.AddComponent<Button>().OnClick.AddListener(() => openLink?.Invoke(banner._creative.Link));
        banner.Show(creative);
        return banner;
    }

    public void Show(HouseAdCreative creative)
    {
        _creative = creative;
        _title.Value = creative.Title;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
