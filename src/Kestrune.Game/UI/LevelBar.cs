using System.Globalization;
using Kestrune.Engine.Audio;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Game.UI;

/// <summary>
/// The EXP bar of the completed panel: follows the stored EXP as it is counted up, then offers double EXP at
/// once and the decline 2 s later. A level reached during the count-up is announced, with what it unlocks.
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

    /// <summary>Shown from the moment the count-up raises the level; hidden when a mission's count-up begins.</summary>
    public GameObject? levelUp;
    public Text? levelUpText;

    /// <summary>The chime, asked for at the first level-up: it is made behind the title, after this panel is built.</summary>
    public Func<AudioClip>? levelUpSound;

    private AudioSource? levelUpSource;
    private int levelAtCountStart = int.MaxValue;

    private readonly char[] expBuffer = new char[32];
    private int shownLevel = int.MinValue;
    private int shownExp = int.MinValue;
    private int shownGain = int.MinValue;

    /// <summary>Whether the count-up has raised the level since the mission was completed.</summary>
    public bool LevelledUp => levelUp is { activeSelf: true };

    protected override void OnEnable()
    {
        slider?.SetValueWithoutNotify(LevelSystem.GetLevelStatus());
        // A text may have been changed while the panel was away.
        shownLevel = shownExp = shownGain = int.MinValue;
    }

    protected override void Update()
    {
        var level = LevelSystem.GetLevel();
        if (level != shownLevel)
        {
            if (LevelText is not null)
            {
                LevelText.text = LevelPrefix + Decimal(level);
            }
            if (level > levelAtCountStart)
            {
                AnnounceLevel(level);
            }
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

    /// <summary>
    /// A mission was completed and its count-up is about to begin: a level reached from here on is announced. Told
    /// at once rather than when the panel shows, as the panel opens a moment after the count-up starts.
    /// </summary>
    public void CountUpBegins()
    {
        levelAtCountStart = LevelSystem.GetLevel();
        levelUp?.SetActive(false);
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

    /// <summary>"Level up! You are now level 2 · Bus unlocked"; made once a level, so it may allocate.</summary>
    public static string LevelUpLine(int level, MissionManager.MissionSetting[] types)
    {
        var line = "Level up! You are now level " + Decimal(level);
        var unlocked = "";
        for (var i = 0; i < types.Length; i++)
        {
            var name = types[i].carType.ToString();
            if (types[i].unlockLevel == level && !unlocked.Contains(name, StringComparison.Ordinal))
            {
                unlocked += (unlocked.Length == 0 ? "" : ", ") + name;
            }
        }
        return unlocked.Length == 0 ? line : line + " · " + unlocked + " unlocked";
    }

    private void AnnounceLevel(int level)
    {
        if (levelUpText is not null)
        {
            levelUpText.text = LevelUpLine(level, MissionManager.Instance is { } missions ? missions.missionTypes : []);
        }
        levelUp?.SetActive(true);
        if (levelUpSource is null && levelUpSound is not null)
        {
            levelUpSource = gameObject.AddComponent<AudioSource>();
            levelUpSource.clip = levelUpSound();
        }
        levelUpSource?.Play();
    }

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
