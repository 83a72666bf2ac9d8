using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.UI;

/// <summary>The player's speed in km/h, with an "R" while the brake drives backwards; the dial is hidden while no vehicle is placed.</summary>
public sealed class Speedometer : Behaviour
{
    public GameObject? dial;
    public Text? valueText;

    /// <summary>The "R" shown while reversing.</summary>
    public GameObject? reverseMark;

    // The numbers a vehicle can show, made once, so a changing speed allocates nothing.
    private static readonly string[] Numbers = BuildNumbers(400);

    private GameObject? car;
    private CarPhysics? physics;
    private int shown = -1;

    /// <summary>The whole km/h shown for a speed in m/s.</summary>
    public static int KilometresPerHour(float metresPerSecond) => (int)MathF.Round(MathF.Abs(metresPerSecond) * 3.6f);

    public int Shown => shown;

    public bool ShowsReverse => reverseMark is { activeSelf: true };

    protected override void Update()
    {
        var current = GameManagerBase.Instance.IsAlive() ? GameManagerBase.Instance.currentCar : null;
        if (!current.IsAlive())
        {
            car = null;
            physics = null;
            SetVisible(false);
            return;
        }
        if (!ReferenceEquals(current, car))
        {
            car = current;
            physics = current!.GetComponent<CarPhysics>();
        }
        SetVisible(physics is not null);
        if (physics is null)
        {
            return;
        }
        reverseMark?.SetActive(physics.InReverse);
        var kmh = KilometresPerHour(physics.speed);
        // Built only when the number changes, so steady driving allocates nothing.
        if (kmh != shown && valueText is not null)
        {
            valueText.text = kmh < Numbers.Length ? Numbers[kmh] : kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
            shown = kmh;
        }
    }

    private static string[] BuildNumbers(int count)
    {
        var numbers = new string[count];
        for (var i = 0; i < count; i++)
        {
            numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return numbers;
    }

    private void SetVisible(bool visible) => dial?.SetActive(visible);
}
