using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>Shows the rate of one frame, sampled once a second of real time; its presence sets the game to 60 fps.</summary>
public sealed class FpsCounter : Behaviour
{
    public Text? _fpsText;

    /// <summary>Rates up to this are shown from texts made once; a faster one (rare) makes its own.</summary>
    private const int MadeRates = 1000;

    private static string[]? madeTexts;

    private readonly float _hudRefreshRate = 1f;
    private float _timer;
    private int shownRate = -1;

    protected override void Start()
    {
        Time.targetFrameRate = 60;
        madeTexts ??= MakeTexts();
    }

    protected override void Update()
    {
        if (Time.realtimeSinceStartup <= _timer)
        {
            return;
        }
        var rate = Time.unscaledDeltaTime > 0f ? (int)(1f / Time.unscaledDeltaTime) : 0;
        // The text changes only with the number, and then to one made at the start, so the counter allocates nothing.
        if (_fpsText is not null && rate != shownRate)
        {
            _fpsText.text = madeTexts is { } texts && rate >= 0 && rate < texts.Length ? texts[rate] : Label(rate);
            shownRate = rate;
        }
        _timer = Time.realtimeSinceStartup + _hudRefreshRate;
    }

    private static string Label(int rate) => "FPS: " + rate.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeTexts()
    {
        var texts = new string[MadeRates + 1];
        for (var rate = 0; rate < texts.Length; rate++)
        {
            texts[rate] = Label(rate);
        }
        return texts;
    }
}
