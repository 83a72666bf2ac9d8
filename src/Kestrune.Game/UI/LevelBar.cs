namespace Kestrune.Game.UI;

/// <summary>The EXP bar of the completed panel: offers double EXP when the count-up is done, the decline 2 s later.</summary>
public sealed class LevelBar : Behaviour
{
    private const float NoThanksDelay = 2f;

    public GameObject? x2Button;
    public GameObject? nothanks;

    /// <summary>The first count-up reached its target.</summary>
    public void ExpLoadedOk()
    {
        x2Button?.SetActive(true);
        Invoke(NoThanksInvoke, NoThanksDelay);
    }

    /// <summary>The player took the offer, so the decline button stays hidden.</summary>
    public void NoThanksCancelInvoke() => CancelInvoke(nameof(NoThanksInvoke));

    private void NoThanksInvoke() => nothanks?.SetActive(true);
}
