using Kestrune.Engine.Scene;
using Kestrune.Game.Settings;

namespace Kestrune.Content.City;

/// <summary>
/// The city put together on a worker thread while the window opens and the title is drawn. Assembling touches no
/// scene and no loop, only new detached objects; the scene takes the result in later, on the main thread.
/// </summary>
public sealed class PreparedCity
{
    private readonly Task<GameObject> work;
    private bool taken;

    private PreparedCity(Task<GameObject> work) => this.work = work;

    public static PreparedCity Start(GraphicsQuality quality) =>
        new(Task.Factory.StartNew(() => CityBuilder.Assemble(quality: quality).Root, TaskCreationOptions.LongRunning));

    /// <summary>The city can be taken without waiting.</summary>
    public bool IsDone => work.IsCompleted;

    /// <summary>The assembled city, once; a failure on the worker is thrown here. Null once it has been taken.</summary>
    internal GameObject? Take()
    {
        if (taken)
        {
            return null;
        }
        taken = true;
        return work.GetAwaiter().GetResult();
    }
}
