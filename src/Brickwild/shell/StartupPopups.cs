using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

/// <summary>
/// The pop-ups that open by themselves in the main menu take turns. None shows while the ad consent card is up or
/// may still come; after it, one at a time, each after the one before has been closed, the earlier in the list
/// first, and only over the bare menu page. Their owners open and close them as ever: one that opens out of turn is
/// put away here and brought back when its turn comes. The banner ad stays away while any of them waits.
/// </summary>
public sealed class StartupPopups : Component
{
    public static StartupPopups? m_Instance;

    /// <summary>The pop-ups in the order they take their turns.</summary>
    public readonly List<SceneObject> m_Popups = new();

    SceneObject? _current;
    readonly HashSet<SceneObject> _waiting = new();

    /// <summary>The pop-up whose turn it is, or none.</summary>
    public SceneObject? Current => _current;

    public bool IsWaiting(SceneObject popup) => _waiting.Contains(popup);

    /// <summary>A pop-up or the consent card is up, or one waits for its turn.</summary>
    public bool IsBusy => _current != null || _waiting.Count > 0 || AdsManager.instance?.IsAskingConsent == true;

    public static StartupPopups Attach(SceneObject owner, params SceneObject?[] inTurn)
    {
        var popups = owner.AddComponent<StartupPopups>();
        foreach (var popup in inTurn)
            if (popup != null) popups.m_Popups.Add(popup);
        return popups;
    }

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
        AdsManager.instance?.HoldBanner(this, false);
    }

    // After the frame's own calls, before it is drawn: a pop-up opened out of turn this frame is never seen.
    protected override void OnLateUpdate()
    {
        bool consent = AdsManager.instance?.IsAskingConsent == true;
        if (_current is { } shown && (shown.IsDestroyed || !shown.ActiveSelf)) _current = null;
        if (consent && _current != null)
        {
            _waiting.Add(_current);
            _current = null;
        }
        if (_current == null && !consent && (OpenOrWaiting() is { } next) && IsMenuBare())
        {
            _current = next;
            _waiting.Remove(next);
            next.SetActive(true);
        }
        foreach (var popup in m_Popups)
        {
            if (popup == _current || popup.IsDestroyed || !popup.ActiveSelf) continue;
            popup.SetActive(false);
            _waiting.Add(popup);
        }
        _waiting.RemoveWhere(p => p.IsDestroyed);
        AdsManager.instance?.HoldBanner(this, IsBusy);
    }

    SceneObject? OpenOrWaiting()
    {
        foreach (var popup in m_Popups)
            if (!popup.IsDestroyed && (popup.ActiveSelf || _waiting.Contains(popup))) return popup;
        return null;
    }

    // The player is on the menu page with nothing else open: no page, no ad, no window of another part.
    bool IsMenuBare()
    {
        if (Start_Menu.m_Instance?.m_MenuPanel is not { ActiveInHierarchy: true } || AdsManager.IsAdOnScreen) return false;
        foreach (var modal in SceneObject.FindComponents<ModalPanel>())
            if (!IsInPopup(modal.Transform)) return false;
        return true;
    }

    bool IsInPopup(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (m_Popups.Contains(t.SceneObject)) return true;
        return false;
    }
}
