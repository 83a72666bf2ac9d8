using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>A short message across the middle of the driving screen, gone by itself after a few seconds of game time.</summary>
public sealed class DrivingNotice : Behaviour
{
    public const string WaterText = "The vehicle went into the water · back to the start";

    /// <summary>Long enough to read twice.</summary>
    public const float ShowSeconds = 3.5f;

    public GameObject? panel;
    public Text? text;

    private float left;

    /// <summary>What shows now, or null.</summary>
    public string? Showing => panel is { activeSelf: true } ? text?.text : null;

    public void Show(string message)
    {
        if (text is not null)
        {
            text.text = message;
        }
        left = ShowSeconds;
        panel?.SetActive(true);
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }
        left -= Time.deltaTime;
        if (left <= 0f)
        {
            panel?.SetActive(false);
        }
    }
}
