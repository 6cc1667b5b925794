using System.Numerics;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Platform.Services;

/// <summary>The user's consent to ads: asked once, kept, and asked before any ad network starts.</summary>
public interface IConsentService
{
    /// <summary>Reads what is known of the user's consent; <paramref name="done"/> gets an error text or null, on the main thread.</summary>
    void RequestConsentInfoUpdate(bool underAgeOfConsent, Action<string?> done);

    /// <summary>True while the user has not answered the consent form.</summary>
    bool IsConsentFormRequired { get; }

    /// <summary>Shows the form when it is required; <paramref name="dismissed"/> gets an error text or null once it is answered (or at once when not required).</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> dismissed);

    /// <summary>Ads may be requested: the user answered the form, whatever the answer.</summary>
    bool CanRequestAds { get; }

    /// <summary>The user allowed ads chosen with data about them.</summary>
    bool Personalised { get; }
}

/// <summary>Our own consent form, answered once; the answer lives in the preferences under the given key.</summary>
public sealed class LocalConsentService(string preferenceKey) : IConsentService
{
    public const int Allowed = 1, BasicOnly = 2;

    bool _updated;
    ConsentDialog? _dialog;

    int Answer => Prefs.GetInt(preferenceKey, 0);

    public bool IsConsentFormRequired => Answer is not (Allowed or BasicOnly);
    public bool CanRequestAds => _updated && !IsConsentFormRequired;
    public bool Personalised => Answer == Allowed;

    public void RequestConsentInfoUpdate(bool underAgeOfConsent, Action<string?> done)
    {
        // A stored value that is no answer is asked again rather than read as either.
        if (Prefs.HasKey(preferenceKey) && IsConsentFormRequired)
        {
            Log.Warning($"The stored ad consent {Answer} is no answer; asking again");
            Prefs.DeleteKey(preferenceKey);
        }
        _updated = true;
        Application.Current.PostToMainThread(() => done(null));
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> dismissed)
    {
        if (!_updated)
        {
            Application.Current.PostToMainThread(() => dismissed("the consent information was not read yet"));
            return;
        }
        if (!IsConsentFormRequired)
        {
            Application.Current.PostToMainThread(() => dismissed(null));
            return;
        }
        if (_dialog is { IsDestroyed: false }) return;
        _dialog = ConsentDialog.Open(answer =>
        {
            Prefs.SetInt(preferenceKey, answer);
            Prefs.Save();
            _dialog = null;
            dismissed(null);
        });
    }

    /// <summary>The open form, or none.</summary>
    public ConsentDialog? Dialog => _dialog is { IsDestroyed: false } d ? d : null;
}

/// <summary>
/// The consent form on screen: a card at the top of the screen with two answers, both of which let ads start.
/// It holds back only the ads, never the game: only its two buttons take the pointer, and it belongs to the scene
/// it was opened in, so a scene change takes it away until it is asked again.
/// </summary>
public sealed class ConsentDialog : Component
{
    Action<int> _answered = null!;

    public const string Question =
        "Brickwild stays free by showing ads of its own. With your consent, the ads you have seen may be taken into account " +
        "to choose the next ones. Without it, ads are chosen at random. You can play either way.";

    public static ConsentDialog Open(Action<int> answered)
    {
        var canvas = UIFactory.Canvas("AdConsent");
        canvas.GetComponent<Canvas>()!.SortOrder = HouseAdPanel.SortOrder + 10;
        var window = UIFactory.Panel("Window", canvas.Transform, new Color(0.96f, 0.95f, 0.9f, 0.98f))
            .Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(600, 178));
        window.GetComponent<Image>()!.RaycastTarget = false;
        UIFactory.Label("Text_Title", window.Transform, "Your privacy", 26, TextAnchor.MiddleCenter)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(560, 34)).GetComponent<Text>()!.RaycastTarget = false;
        UIFactory.Label("Text_Question", window.Transform, Question, 17, TextAnchor.UpperLeft)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(560, 84)).GetComponent<Text>()!.RaycastTarget = false;
        var dialog = canvas.AddComponent<ConsentDialog>();
        dialog._answered = answered;
        var allow = UIFactory.Button("Btn_Allow", window.Transform, "Allow", new Color(0.36f, 0.68f, 0.32f))
            .Place(new Vector2(0.5f, 0), new Vector2(-140, 10), new Vector2(240, 42));
        allow.GetComponent<Button>()!.OnClick.AddListener(() => dialog.Answer(LocalConsentService.Allowed));
        var basic = UIFactory.Button("Btn_BasicOnly", window.Transform, "Basic ads only")
            .Place(new Vector2(0.5f, 0), new Vector2(140, 10), new Vector2(240, 42));
        basic.GetComponent<Button>()!.OnClick.AddListener(() => dialog.Answer(LocalConsentService.BasicOnly));
        return dialog;
    }

    public void Answer(int answer)
    {
        if (IsDestroyed) return;
        SceneObject.Destroy(SceneObject);
        _answered(answer);
    }
}
