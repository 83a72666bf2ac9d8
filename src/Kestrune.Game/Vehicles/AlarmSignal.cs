using Kestrune.Engine.Rendering;

namespace Kestrune.Game.Vehicles;

/// <summary>Flashes the two lamps of a light bar alternately: the right one red, the left one blue.</summary>
public sealed class AlarmSignal : Behaviour
{
    public static readonly Color FullRed = new(1f, 0f, 0f, 1f);
    public static readonly Color FullBlue = new(0f, 0f, 1f, 1f);
    public static readonly Color DimRed = new(0.5f, 0f, 0f, 0.5f);
    public static readonly Color DimBlue = new(0f, 0f, 0.5f, 0.5f);

    public MeshRenderer? LMesh;
    public MeshRenderer? RMesh;
    public float signalTime = 0.5f;
    public Material? redMat;
    public Material? blueMat;

    /// <summary>The next phase: set = red, clear = blue.</summary>
    public bool signal;

    /// <summary>Flashing is on.</summary>
    public bool start;

    /// <summary>A phase is running and its end is scheduled.</summary>
    public bool invokeBool;

    // Made once, so scheduling a phase end does not allocate.
    private readonly Action invokeBoolCall;

    public AlarmSignal() => invokeBoolCall = InvokeBool;

    protected override void Awake()
    {
        redMat = OwnMaterial(RMesh);
        blueMat = OwnMaterial(LMesh);
        start = true;
    }

    public void BlinkStart() => start = true;

    public void BlinkStop()
    {
        start = false;
        redMat?.SetColor(Material.MainColor, DimRed);
        blueMat?.SetColor(Material.MainColor, DimBlue);
    }

    protected override void Update()
    {
        if (!start || invokeBool)
        {
            return;
        }
        redMat?.SetColor(Material.MainColor, signal ? FullRed : DimRed);
        blueMat?.SetColor(Material.MainColor, signal ? DimBlue : FullBlue);
        invokeBool = true;
        Invoke(invokeBoolCall, signalTime);
    }

    public void InvokeBool()
    {
        invokeBool = false;
        signal = !signal;
    }

    // Each vehicle tints its own copy, so lamps on other vehicles sharing the base material do not flash along.
    private static Material? OwnMaterial(MeshRenderer? renderer)
    {
        if (!renderer.IsAlive())
        {
            return null;
        }
        renderer.material = new Material(renderer.material);
        return renderer.material;
    }
}
