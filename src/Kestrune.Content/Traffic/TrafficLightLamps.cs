using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Shows a traffic light's state on its lamps: red while an approach's light group is in place, amber just before.</summary>
/// <remarks>
/// It only watches where the groups stand, so it can never disagree with the zones that stop the traffic. A group
/// arrives a fixed time after the other one did (the light's cycle), which is how amber is known in advance.
/// </remarks>
public sealed class TrafficLightLamps : Behaviour
{
    /// <summary>Seconds of amber before an approach turns red.</summary>
    public const float AmberTime = 3f;

    public static readonly Color RedLit = new(1f, 0.12f, 0.08f);
    public static readonly Color RedDim = new(0.22f, 0.04f, 0.04f);
    public static readonly Color AmberLit = new(1f, 0.66f, 0.05f);
    public static readonly Color AmberDim = new(0.22f, 0.15f, 0.03f);
    public static readonly Color GreenLit = new(0.15f, 1f, 0.35f);
    public static readonly Color GreenDim = new(0.03f, 0.2f, 0.08f);

    public TrafficLight? light;

    /// <summary>Lamps of the approaches that group 1 stops (north and south).</summary>
    public MeshRenderer[] red1 = [];
    public MeshRenderer[] amber1 = [];
    public MeshRenderer[] green1 = [];

    /// <summary>Lamps of the approaches that group 2 stops (east and west).</summary>
    public MeshRenderer[] red2 = [];
    public MeshRenderer[] amber2 = [];
    public MeshRenderer[] green2 = [];

    private bool inPlace1;
    private bool inPlace2;
    private float since1;
    private float since2;
    private Aspect shown1 = Aspect.None;
    private Aspect shown2 = Aspect.None;

    public enum Aspect
    {
        None,
        Green,
        Amber,
        Red,
    }

    /// <summary>What the north and south approaches show.</summary>
    public Aspect Group1Aspect => shown1;

    /// <summary>What the east and west approaches show.</summary>
    public Aspect Group2Aspect => shown2;

    /// <summary>A group counts as in place until it is half way down to where it is put away.</summary>
    public static bool InPlace(GameObject? group) => group.IsAlive() && group.transform.localPosition.Y > -25f;

    protected override void Update()
    {
        var l = light;
        if (!l.IsAlive())
        {
            return;
        }
        var dt = Time.deltaTime;
        Track(l.light1, ref inPlace1, ref since1, dt);
        Track(l.light2, ref inPlace2, ref since2, dt);
        // Group 2 comes light2Time after group 1 did, and group 1 light1Time after group 2.
        var aspect1 = AspectOf(inPlace1, inPlace2, since2, l.light1Time);
        var aspect2 = AspectOf(inPlace2, inPlace1, since1, l.light2Time);
        if (aspect1 != shown1)
        {
            shown1 = aspect1;
            Show(aspect1, red1, amber1, green1);
        }
        if (aspect2 != shown2)
        {
            shown2 = aspect2;
            Show(aspect2, red2, amber2, green2);
        }
    }

    private static void Track(GameObject? group, ref bool inPlace, ref float since, float dt)
    {
        var now = InPlace(group);
        if (now && !inPlace)
        {
            since = 0f;
        }
        else
        {
            since += dt;
        }
        inPlace = now;
    }

    private static Aspect AspectOf(bool ownInPlace, bool otherInPlace, float otherSince, float ownDelay)
    {
        if (ownInPlace)
        {
            return Aspect.Red;
        }
        return otherInPlace && otherSince >= ownDelay - AmberTime ? Aspect.Amber : Aspect.Green;
    }

    private static void Show(Aspect aspect, MeshRenderer[] red, MeshRenderer[] amber, MeshRenderer[] green)
    {
        Paint(red, aspect == Aspect.Red ? RedLit : RedDim);
        Paint(amber, aspect == Aspect.Amber ? AmberLit : AmberDim);
        Paint(green, aspect == Aspect.Green ? GreenLit : GreenDim);
    }

    private static void Paint(MeshRenderer[] lamps, Color color)
    {
        foreach (var lamp in lamps)
        {
            if (lamp.IsAlive())
            {
                lamp.material.SetColor(Material.MainColor, color);
            }
        }
    }
}
