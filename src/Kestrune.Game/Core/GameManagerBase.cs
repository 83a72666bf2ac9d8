namespace Kestrune.Game.Core;

/// <summary>
/// The player's vehicle and the game's pause as the subsystems reach them. GameManager, above every subsystem,
/// is the one implementation; the subsystems call it through this face, so none of them imports the layer above.
/// </summary>
public abstract class GameManagerBase : Behaviour, IPauseHandler
{
    /// <summary>The live manager; set by its Awake.</summary>
    public static GameManagerBase Instance = null!;

    public GameObject? currentCar;

    /// <summary>Whether the player's input is held (during a check point's scene and the freeze after water).</summary>
    public abstract bool InputPaused { get; set; }

    /// <summary>Replaces any current vehicle with a new one of that type at that pose.</summary>
    public abstract void EnableCar(string carKey, Vector3 pos, Quaternion rot);

    public abstract void DisableCar();

    /// <summary>The vehicle touched water: back to its placing pose.</summary>
    public abstract void RestartCar();

    /// <summary>Settings changed: the readers of the settings re-read them.</summary>
    public abstract void OnChangeSetting();

    public abstract void Pause();

    public abstract void Resume();
}
