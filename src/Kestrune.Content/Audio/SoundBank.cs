using Kestrune.Engine.Audio;

namespace Kestrune.Content.Audio;

/// <summary>The game's sounds, synthesised once when first used: 22050 Hz mono, a few seconds at most.</summary>
/// <remarks>EngineHum, TyreSkid, Siren and CityAmbience are seamless loops; the others are one-shots with soft edges.</remarks>
public static class SoundBank
{
    public const int SampleRate = Synth.Rate;

    private static readonly Lazy<AudioClip> engineHum = Make("EngineHum", VehicleSounds.EngineHum);
    private static readonly Lazy<AudioClip> tyreSkid = Make("TyreSkid", VehicleSounds.Skid);
    private static readonly Lazy<AudioClip> horn = Make("Horn", VehicleSounds.Horn);
    private static readonly Lazy<AudioClip> siren = Make("Siren", VehicleSounds.Siren);
    private static readonly Lazy<AudioClip> click = Make("Click", WorldSounds.Click);
    private static readonly Lazy<AudioClip> cityAmbience = Make("CityAmbience", WorldSounds.CityAmbience);
    private static readonly Lazy<AudioClip> train = Make("Train", WorldSounds.Train);
    private static readonly Lazy<AudioClip> levelUp = Make("LevelUp", WorldSounds.LevelUp);

    /// <summary>Loop; pitch it with speed (about 0.8 at rest to 2 at top speed sounds right).</summary>
    public static AudioClip EngineHum => engineHum.Value;

    /// <summary>Loop; its volume follows the sideways slip.</summary>
    public static AudioClip TyreSkid => tyreSkid.Value;

    public static AudioClip Horn => horn.Value;

    /// <summary>Loop.</summary>
    public static AudioClip Siren => siren.Value;

    public static AudioClip Click => click.Value;

    /// <summary>Loop.</summary>
    public static AudioClip CityAmbience => cityAmbience.Value;

    public static AudioClip Train => train.Value;

    public static AudioClip LevelUp => levelUp.Value;

    /// <summary>Every clip with whether it loops, for checks and previews.</summary>
    public static IReadOnlyList<(AudioClip Clip, bool Loops)> All =>
    [
        (EngineHum, true), (TyreSkid, true), (Horn, false), (Siren, true), (Click, false), (CityAmbience, true), (Train, false), (LevelUp, false),
    ];

    internal static AudioClip Build(string name, Func<float[]> recipe) => new(name, recipe(), 1, Synth.Rate);

    private static Lazy<AudioClip> Make(string name, Func<float[]> recipe) => new(() => Build(name, recipe));
}
