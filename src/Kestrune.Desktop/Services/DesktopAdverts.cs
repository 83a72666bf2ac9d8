using System.Numerics;
using Kestrune.Engine.Services;

namespace Kestrune.Desktop.Services;

/// <summary>What the advert overlay shows this frame.</summary>
internal enum AdvertShowing
{
    None,
    Interstitial,
    Rewarded,
}

/// <summary>
/// The pointer as the overlay sees it in one frame, in render pixels, with the render size for its layout;
/// <paramref name="Dismiss"/> is Escape pressed, which closes an advert as its close or skip control would.
/// </summary>
internal readonly record struct AdvertPointer(Vector2 Position, bool Pressed, bool Held, int Width, int Height, bool Dismiss = false);

/// <summary>
/// The desktop's stand-in for the phone advert networks: adverts "load" after a delay and are shown as a
/// full-screen overlay with the game paused behind it. An interstitial closes on a click or by itself; a
/// rewarded video runs a progress bar and can be skipped.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Tick"/> runs in the frame's input step, before the game sees the pointer,
/// so callbacks reach the game inside the frame as the phone networks' do.
/// </remarks>
internal sealed class DesktopAdverts : IAdvertProvider
{
    public const double LoadSeconds = 1.5;
    public const double InterstitialSeconds = 5;
    public const double VideoSeconds = 6;

    // A click this soon after an interstitial appears is the one that started the mission, not a close.
    public const double CloseGraceSeconds = 0.5;

    private readonly string placement;
    private readonly Func<double> clock;
    private readonly IAdvertPause pause;
    private readonly IDebugLog log;

    private bool interstitialReady;
    private double? interstitialDue;
    private bool rewardedReady;
    private double? rewardedDue;
    private double shownAt;
    private bool paused;
    private bool pointerHeldAfterClose;
    private Action? closed;
    private Action<RewardedResult>? finished;

    public DesktopAdverts(AdvertSettings settings, Func<double> clock, IAdvertPause pause, IDebugLog log)
    {
        placement = settings.Placement;
        this.clock = clock;
        this.pause = pause;
        this.log = log;
    }

    public event Action<string>? RewardedReady;

    public event Action<string>? RewardedError;

    public event Action<string>? RewardedStarted;

    public AdvertShowing Showing { get; private set; }

    /// <summary>The interstitial's ad unit, for the overlay's small print; empty until initialised.</summary>
    public string InterstitialUnit { get; private set; } = "";

    public string VideoGameId { get; private set; } = "";

    public bool InterstitialTestMode { get; private set; }

    public bool VideoTestMode { get; private set; }

    public bool IsInterstitialLoaded => interstitialReady;

    /// <summary>The overlay owns the pointer: while it is up, and after it closes until the button is let go.</summary>
    public bool HoldsPointer => Showing != AdvertShowing.None || pointerHeldAfterClose;

    /// <summary>Real seconds since the current advert appeared.</summary>
    public double Elapsed => Showing == AdvertShowing.None ? 0 : clock() - shownAt;

    /// <summary>How far the video has played, 0 to 1.</summary>
    public float VideoProgress => Showing == AdvertShowing.Rewarded ? (float)Math.Clamp(Elapsed / VideoSeconds, 0, 1) : 0f;

    public void InitializeInterstitial(string appId, string adUnitId, bool testMode)
    {
        InterstitialUnit = adUnitId;
        InterstitialTestMode = testMode;
    }

    public void LoadInterstitial()
    {
        if (InterstitialUnit.Length == 0)
        {
            log.Write(LogLevel.Warning, "adverts: an interstitial was asked for before the network was started");
            return;
        }
        interstitialReady = false;
        interstitialDue = clock() + LoadSeconds;
    }

    public void ShowInterstitial(Action? closed = null)
    {
        if (!interstitialReady || Showing != AdvertShowing.None)
        {
            return;
        }
        interstitialReady = false;
        this.closed = closed;
        Begin(AdvertShowing.Interstitial);
    }

    public void InitializeRewarded(string gameId, bool testMode)
    {
        VideoGameId = gameId;
        VideoTestMode = testMode;
        rewardedReady = false;
        rewardedDue = clock() + LoadSeconds;
    }

    public bool IsRewardedReady(string placementId) => rewardedReady && placementId == placement;

    public void ShowRewarded(string placementId, Action<RewardedResult> finished)
    {
        if (!IsRewardedReady(placementId) || Showing != AdvertShowing.None)
        {
            var why = Showing != AdvertShowing.None ? "another advert is showing" : $"placement {placementId} is not ready";
            Guard(() => RewardedError?.Invoke(why));
            Guard(() => finished(RewardedResult.Failed));
            return;
        }
        rewardedReady = false;
        this.finished = finished;
        Begin(AdvertShowing.Rewarded);
        Guard(() => RewardedStarted?.Invoke(placementId));
    }

    /// <summary>Once a frame: finishes loads, and runs the showing advert's clock and clicks.</summary>
    public void Tick(in AdvertPointer pointer)
    {
        var now = clock();
        if (interstitialDue <= now)
        {
            interstitialDue = null;
            interstitialReady = true;
        }
        if (rewardedDue <= now)
        {
            rewardedDue = null;
            rewardedReady = true;
            Guard(() => RewardedReady?.Invoke(placement));
        }

        var elapsed = now - shownAt;
        switch (Showing)
        {
            case AdvertShowing.Interstitial:
                if (elapsed >= InterstitialSeconds || ((pointer.Pressed || pointer.Dismiss) && elapsed >= CloseGraceSeconds))
                {
                    EndInterstitial(pointer.Held);
                }
                break;
            case AdvertShowing.Rewarded:
                if (pointer.Dismiss || (pointer.Pressed && AdvertLayout.SkipButton(pointer.Width, pointer.Height).Contains(pointer.Position)))
                {
                    EndRewarded(RewardedResult.Skipped, pointer.Held);
                }
                else if (elapsed >= VideoSeconds)
                {
                    EndRewarded(RewardedResult.Finished, pointer.Held);
                }
                break;
            default:
                pointerHeldAfterClose &= pointer.Held;
                break;
        }
    }

    private void Begin(AdvertShowing kind)
    {
        Showing = kind;
        shownAt = clock();
        paused = pause.Pause();
    }

    private void End(bool pointerHeld)
    {
        Showing = AdvertShowing.None;
        pointerHeldAfterClose = pointerHeld;
        if (paused)
        {
            paused = false;
            pause.Resume();
        }
    }

    private void EndInterstitial(bool pointerHeld)
    {
        End(pointerHeld);
        var callback = closed;
        closed = null;
        if (callback is not null)
        {
            Guard(callback);
        }
    }

    private void EndRewarded(RewardedResult result, bool pointerHeld)
    {
        End(pointerHeld);
        // The next video loads as soon as this one is over.
        rewardedDue = clock() + LoadSeconds;
        var callback = finished;
        finished = null;
        if (callback is not null)
        {
            Guard(() => callback(result));
        }
    }

    // A fault in the game's handler must not leave the overlay or the pause stuck.
    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, "adverts: a callback failed: " + e);
        }
    }
}

/// <summary>A rectangle in render pixels.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>Where the overlay's parts sit for a render size; shared by drawing and the click test.</summary>
internal static class AdvertLayout
{
    public static float Unit(int height) => Math.Max(height, 240) / 720f;

    public static PixelRect SkipButton(int width, int height)
    {
        var u = Unit(height);
        var w = 160f * u;
        var h = 56f * u;
        return new PixelRect(width - w - 32f * u, height - h - 32f * u, w, h);
    }

    public static PixelRect ProgressBar(int width, int height)
    {
        var u = Unit(height);
        return new PixelRect(width * 0.15f, height * 0.62f, width * 0.7f, 18f * u);
    }
}
