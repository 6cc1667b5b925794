/*
 * Builds the timed ad's indicator and reward box and connects both to a TimedAdController, which
 * it returns. The indicator carries the controller and an Animator whose "ShowAd" and "HideAd"
 * triggers start the matching clips. At the end of the first clip an event calls the controller's
 * ShowAd method, so control passes from the animation back to the controller. The box comes from
 * ShopLayout.RewardBox and starts hidden.
 */
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>The game scene's timed ad: the indicator with its countdown on the right, and its reward box.</summary>
public static class TimedAdLayout
{
    static readonly Vector2 RightMiddle = new(1, 0.5f), Centre = new(0.5f, 0.5f);
    /// <summary>Seconds the indicator takes to come in; its countdown starts when it is in.</summary>
    public const float ComeInSeconds = 0.3f;

    public static TimedAdController Build(Transform root, Action click)
    {
        var indicator = UIFactory.Panel("TimedAd", root, new Color(0.1f, 0.12f, 0.16f, 0.85f)).Place(RightMiddle, new Vector2(-25, 150), new Vector2(230, 96));
        // Kept inactive while components are added, so the controller does not begin to run before
        // its fields are set. It is switched on again as the last step.
        indicator.SetActive(false);
        var image = indicator.GetComponent<Image>()!;
        image.RaycastTarget = false;
        var texts = UIFactory.Element("Texts", indicator.Transform);
        texts.Rect().Stretch();
        var icon = UIFactory.Image("Icon", texts.Transform, CurrencyIcons.Coin()).Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
        icon.GetComponent<Image>()!.RaycastTarget = false;
        var caption = UIFactory.Label("Caption", texts.Transform, "Free coins in", 20, TextAnchor.MiddleLeft, new Color(0.96f, 0.96f, 0.96f)).Place(new Vector2(0, 0.5f), new Vector2(66, 14), new Vector2(150, 30));
        caption.GetComponent<Text>()!.RaycastTarget = false;
        var countdown = UIFactory.Label("Countdown", indicator.Transform, "5", 36, TextAnchor.MiddleLeft, new Color(0.98f, 0.78f, 0.2f)).Place(new Vector2(0, 0.5f), new Vector2(66, -18), new Vector2(120, 44));
        countdown.GetComponent<Text>()!.RaycastTarget = false;

        var animator = indicator.AddComponent<Animator>();
        animator.Controller = Animations();
        var timed = indicator.AddComponent<TimedAdController>();
        timed.image = image;
        timed.countdownText = countdown.GetComponent<Text>();
        timed.m_Texts = texts;
        timed.Animator = animator;
        // The box hangs under root and not under the indicator, so it is not scaled down when the
        // indicator folds away. The actions capture timed, which is why the controller is created
        // first.
        timed.m_MsgBox_FreeGold = ShopLayout.RewardBox("MsgBox_TimedReward", root, TimedAdController.DoubleButtonPath,
            () => timed.TakeFreeGold(1), timed.OnClickDoubleFreeGold, click);
        indicator.SetActive(true);
        return timed;
    }

    // "ShowAd" slides the indicator in and calls ShowAd at its end; "HideAd" folds it away.
    static AnimatorController Animations()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        // Has no clip, so nothing moves until a trigger is set.
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        // Grows from 0 to 1.1 at 0.21 seconds and settles at 1 at 0.3. The keys and the event all
        // derive from ComeInSeconds, so changing it keeps them in step.
        var show = new AnimationClip("ShowAd")
            .AddCurve("", AnimatedProperty.ScaleX, new Keyframe(0, 0), new Keyframe(ComeInSeconds * 0.7f, 1.1f), new Keyframe(ComeInSeconds, 1))
            .AddCurve("", AnimatedProperty.ScaleY, new Keyframe(0, 0), new Keyframe(ComeInSeconds * 0.7f, 1.1f), new Keyframe(ComeInSeconds, 1))
            .AddEvent(ComeInSeconds, nameof(TimedAdController.ShowAd));
        var hide = new AnimationClip("HideAd")
            .AddCurve("", AnimatedProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.2f, 0))
            .AddCurve("", AnimatedProperty.ScaleY, new Keyframe(0, 1), new Keyframe(0.2f, 0));
        layer.AddState("ShowAd", show);
        layer.AddState("HideAd", hide);
        // No source state is named, so the trigger is not tied to one particular state. State and
        // trigger share a name but are separate things; rename both with care.
        layer.AddTransition(null, "ShowAd", null, new TransitionCondition("ShowAd", ConditionMode.Trigger));
        layer.AddTransition(null, "HideAd", null, new TransitionCondition("HideAd", ConditionMode.Trigger));
        return controller;
    }
}
