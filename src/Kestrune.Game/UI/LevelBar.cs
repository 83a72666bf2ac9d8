using System.Globalization;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Game.UI;

/// <summary>
/// The EXP bar of the completed panel: follows the stored EXP as it is counted up, then offers double EXP at
/// once and the decline 2 s later.
/// </summary>
/// <remarks>Texts are rebuilt only when their numbers change, so a settled bar allocates nothing.</remarks>
public sealed class LevelBar : Behaviour
{
    public const string LevelPrefix = "Driver's lıcense level ";
    private const float NoThanksDelay = 2f;

    public Slider? slider;
    public Text? LevelText;
    public Text? expText;
    public GameObject? x2Button;
    public GameObject? nothanks;

    private readonly char[] expBuffer = new char[32];
    private int shownLevel = int.MinValue;
    private int shownExp = int.MinValue;
    private int shownGain = int.MinValue;

    protected override void OnEnable()
    {
        slider?.SetValueWithoutNotify(LevelSystem.GetLevelStatus());
        // A text may have been changed while the panel was away.
        shownLevel = shownExp = shownGain = int.MinValue;
    }

    protected override void Update()
    {
        var level = LevelSystem.GetLevel();
        if (LevelText is not null && level != shownLevel)
        {
            LevelText.text = LevelPrefix + Decimal(level);
            shownLevel = level;
        }
        slider?.SetValueWithoutNotify(LevelSystem.GetLevelStatus());
        var exp = LevelSystem.GetExp();
        var target = MissionManager.Instance is { } missions ? missions.targetExp : exp;
        var gain = Math.Max(0, target - exp);
        if (expText is not null && (exp != shownExp || gain != shownGain))
        {
            expText.text = ExpLine(exp, gain);
            shownExp = exp;
            shownGain = gain;
        }
    }

    /// <summary>The first count-up reached its target.</summary>
    public void ExpLoadedOk()
    {
        x2Button?.SetActive(true);
        Invoke(NoThanksInvoke, NoThanksDelay);
    }

    /// <summary>The player took the offer, so the decline button stays hidden.</summary>
    public void NoThanksCancelInvoke() => CancelInvoke(nameof(NoThanksInvoke));

    private void NoThanksInvoke() => nothanks?.SetActive(true);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"1200 + 150", or "1350" with nothing to come, built in one allocation: it changes every frame of a count-up.</summary>
    private string ExpLine(int exp, int gain)
    {
        var span = expBuffer.AsSpan();
        exp.TryFormat(span, out var n, default, CultureInfo.InvariantCulture);
        if (gain > 0)
        {
            " + ".CopyTo(span[n..]);
            n += 3;
            gain.TryFormat(span[n..], out var m, default, CultureInfo.InvariantCulture);
            n += m;
        }
        return new string(expBuffer, 0, n);
    }
}
