using System.Globalization;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Game.UI;

/// <summary>The driver's licence card: name, sex, level and the EXP towards the next, and the vehicle types still locked with their unlock levels.</summary>
/// <remarks>Filled from the store each time the card is shown; it does not refresh while visible.</remarks>
public sealed class DriverLicense : Behaviour
{
    public lockCarUI[] lockedCar = [];
    public GameObject? malePic;
    public GameObject? femalePic;
    public Text? nameText;
    public Text? sexText;
    public Text? levelText;

    /// <summary>The EXP within the level, under the level line.</summary>
    public Slider? expBar;
    public Text? expText;
    public RectTransform? missionPanel;
    public RectTransform? missionPanelStatusImage;
    public float closeHeight;
    public float openHeight;
    public bool panelOpen;

    /// <summary>Written before each locked row's level; the desktop build words it for a computer player.</summary>
    public string unlockPrefix = "car unlock level ";

    public void SetMainPanel() => panelOpen = !panelOpen;

    protected override void OnEnable()
    {
        var level = LevelSystem.GetLevel();
        var types = MissionManager.Instance is { } missions ? missions.missionTypes : [];
        for (var r = 0; r < lockedCar.Length; r++)
        {
            var row = lockedCar[r];
            if (row is null)
            {
                continue;
            }
            // Every setting of the row's type counts: the last one writes the text, any unlocked one hides the row.
            for (var i = 0; i < types.Length; i++)
            {
                if (types[i].carType != row.carType)
                {
                    continue;
                }
                if (level >= types[i].unlockLevel)
                {
                    row.gameObject.SetActive(false);
                }
                if (row.carUnlockInfo is not null)
                {
                    row.carUnlockInfo.text = unlockPrefix + Decimal(types[i].unlockLevel);
                }
            }
        }
        if (nameText is not null)
        {
            nameText.text = DB.GetString(Keys.Name, "name");
        }
        if (levelText is not null)
        {
            levelText.text = "Level " + Decimal(level);
        }
        expBar?.SetValueWithoutNotify(LevelProgress.Fill());
        if (expText is not null)
        {
            expText.text = LevelProgress.Line();
        }
        if (sexText is not null)
        {
            sexText.text = DB.GetInt(Keys.IsMale, 0) != 0 ? "Male" : "Female";
        }
    }

    protected override void Update()
    {
        Expand.Height(missionPanel, panelOpen ? openHeight : closeHeight);
        Expand.Turn(missionPanelStatusImage, panelOpen ? 180f : 0f);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
