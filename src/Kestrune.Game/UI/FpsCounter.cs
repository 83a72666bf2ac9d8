using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>Shows the rate of one frame, sampled once a second of real time; its presence sets the game to 60 fps.</summary>
public sealed class FpsCounter : Behaviour
{
    public Text? _fpsText;

    private readonly float _hudRefreshRate = 1f;
    private float _timer;
    private int shownRate = -1;

    protected override void Start() => Time.targetFrameRate = 60;

    protected override void Update()
    {
        if (Time.realtimeSinceStartup <= _timer)
        {
            return;
        }
        var rate = Time.unscaledDeltaTime > 0f ? (int)(1f / Time.unscaledDeltaTime) : 0;
        // The text is rebuilt only when the number changes, so a steady rate allocates nothing.
        if (_fpsText is not null && rate != shownRate)
        {
            _fpsText.text = "FPS: " + rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
            shownRate = rate;
        }
        _timer = Time.realtimeSinceStartup + _hudRefreshRate;
    }
}
