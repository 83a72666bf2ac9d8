using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>Gives a text field the keyboard whenever its panel is shown, so the player can type at once.</summary>
public sealed class FocusOnShow : Behaviour
{
    public InputField? field;

    protected override void OnEnable() => field?.ActivateInputField();
}
