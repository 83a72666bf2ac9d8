using Kestrune.Content.Audio;
using Kestrune.Engine.Scene;
using Kestrune.Game.Settings;

namespace Kestrune.Content.City;

/// <summary>
/// The city put together on a worker thread while the window opens and the title is drawn, and the sounds
/// synthesised there too. Assembling touches no scene and no loop, only new detached objects; the scene takes the
/// result in later, on the main thread.
/// </summary>
public sealed class PreparedCity
{
    private readonly Task<GameObject> work;
    private bool taken;

    private PreparedCity(Task<GameObject> work) => this.work = work;

    public static PreparedCity Start(GraphicsQuality quality) =>
        new(Task.Factory.StartNew(() =>
        {
            var city = CityBuilder.Assemble(quality: quality).Root;
            // Each is made once, when first used, under a lock: the train's alone held up a frame for 40-70 ms.
            _ = SoundBank.All;
            return city;
        }, TaskCreationOptions.LongRunning));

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
