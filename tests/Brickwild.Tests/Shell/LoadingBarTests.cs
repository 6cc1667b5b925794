/*
 * Drives the loading bar through simulated time and checks when it fills, holds and hides. The
 * tests make a bar through NewBar, start it with a start fill and a duration, and let the headless
 * host run for some seconds where time matters. They then read the bar's own state and
 * Global.m_LoadingFillAmount, the shared value through which one bar hands its progress to the
 * next.
 */
using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

public class LoadingBarTests : ShellFixture
{
    LoadingBar NewBar()
    {
        // The object is switched off only after the component is added, so a bar that is visible
        // later was shown by StartLoading.
        var o = new SceneObject("LoadingBar");
        var bar = o.AddComponent<LoadingBar>();
        o.SetActive(false);
        return bar;
    }

    [Fact]
    public void FromSixTenthsTheBarFillsInTwoSecondsAndHides()
    {
        var bar = NewBar();
        bar.StartLoading(0.6f, 2f);
        Assert.True(bar.IsVisible);
        Assert.Equal(0.6f, bar.FillAmount);

        Host.RunFor(1f);
        // The missing 0.4 is spread over 2 seconds, 0.2 a second: 0.8 after 1 s and 0.98 after 1.9
        // s. At 2.05 s the time is up, so the bar is full and hidden.
        Assert.InRange(bar.FillAmount, 0.79f, 0.81f);
        Host.RunFor(0.9f);
        Assert.True(bar.IsVisible);
        Assert.InRange(bar.FillAmount, 0.97f, 0.99f);
        Host.RunFor(0.15f);
        Assert.False(bar.IsVisible);
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal(1f, Global.m_LoadingFillAmount);
    }

    [Fact]
    public void ABarWithAConditionStopsShortOfFullUntilItHolds()
    {
        var bar = NewBar();
        bool ready = false;
        bar.FinishWhen = () => ready;
        bar.StartLoading(0.6f, 2f);
        Host.RunFor(4f);
        Assert.True(bar.IsVisible);
        // Twice the duration has passed, so the condition alone keeps the bar from reaching 1.
        Assert.Equal(LoadingBar.HoldFill, bar.FillAmount);

        ready = true;
        Host.RunFor(0.1f);
        Assert.False(bar.IsVisible);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void ABarThatWaitsTooLongGoesAnywayWithAWarning()
    {
        var bar = NewBar();
        bar.FinishWhen = () => false;
        bar.MaxHoldSeconds = 3f;
        bar.StartLoading(0, 1f);
        // The hold limit counts from the end of the filling: 1 s of filling and 3 s of holding end
        // near 4 s. Counted from the start, the bar would already be gone at 3.5 s.
        Host.RunFor(3.5f);
        Assert.True(bar.IsVisible);
        Host.RunFor(1f);
        Assert.False(bar.IsVisible);
    }

    [Fact]
    public void TheNextBarContinuesFromTheLastFill()
    {
        var bar = NewBar();
        bar.StartLoading(0, 4f);
        Host.RunFor(1f);
        Assert.InRange(Global.m_LoadingFillAmount, 0.24f, 0.26f);

        var next = NewBar();
        next.StartLoading(Global.m_LoadingFillAmount, 3f);
        Assert.Equal(Global.m_LoadingFillAmount, next.FillAmount);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, -1f)]
    public void AFullStartOrNoDurationDoesNothing(float startFill, float duration)
    {
        var bar = NewBar();
        bar.StartLoading(startFill, duration);
        Assert.False(bar.IsVisible);
        // A refused start of 0.5 must not reach the shared fill either, or the next bar would
        // continue from it.
        Assert.Equal(0f, Global.m_LoadingFillAmount);
    }
}
