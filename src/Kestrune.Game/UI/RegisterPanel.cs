using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>The first-start entry of the player's name and sex; the confirm button stores them.</summary>
public sealed class RegisterPanel : Behaviour
{
    private static readonly Color Chosen = new(1f, 0f, 0f, 1f);
    private static readonly Color Other = new(0f, 0f, 0f, 1f);

    public bool ismale;
    /// <summary>The name as typed; hides the object's own name, as the scene data calls this field.</summary>
    public new string name = "";
    public InputField? inputField;
    public Image? male;
    public Image? female;

    /// <summary>Outlines around the chosen photo, so the choice reads as a selection rather than a warning colour.</summary>
    public GameObject? maleFrame;
    public GameObject? femaleFrame;

    public void SetMale() => ismale = true;

    public void SetFemale() => ismale = false;

    /// <summary>Stores the name as typed (no trimming, empty allowed) and the sex.</summary>
    public void SaveCharacter()
    {
        // Taken from the field now as well, so a letter typed in this very frame is not lost.
        if (inputField is not null)
        {
            name = inputField.text;
        }
        DB.SetString(Keys.Name, name);
        DB.SetInt(Keys.IsMale, ismale ? 1 : 0);
    }

    protected override void Update()
    {
        if (male is not null)
        {
            male.color = ismale ? Chosen : Other;
        }
        if (female is not null)
        {
            female.color = ismale ? Other : Chosen;
        }
        maleFrame?.SetActive(ismale);
        femaleFrame?.SetActive(!ismale);
        if (inputField is not null)
        {
            name = inputField.text;
        }
    }
}
