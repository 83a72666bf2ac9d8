using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>Shows the licence portrait of the stored sex each time the card is shown.</summary>
public sealed class LicensePortrait : Behaviour
{
    public GameObject? malePic;
    public GameObject? femalePic;

    protected override void OnEnable()
    {
        var male = DB.GetInt(Keys.IsMale, 0) != 0;
        malePic?.SetActive(male);
        femalePic?.SetActive(!male);
    }
}
