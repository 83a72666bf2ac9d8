using Kestrune.Engine.Audio;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Settings;

namespace Kestrune.Game.UI;

/// <summary>Drives the audio mixer from the stored volumes, and mutes the master level while paused.</summary>
public sealed class SoundSetting : Behaviour
{
    public AudioMixer? Master;

    protected override void Start()
    {
        if (Master is not null)
        {
            OnChangeSetting();
        }
    }

    public void OnChangeSetting()
    {
        SetSound("Sfx", StoredValues.Volume(Keys.SfxVolume));
        SetSound("Car", StoredValues.Volume(Keys.CarVolume));
        SetSound("AmbianceSound", StoredValues.Volume(Keys.AmbianceSound));
        // The player's overall volume sits above the level the pause mutes.
        SetSound(AudioMixer.VolumeName, PlayerSettings.MasterVolume.Read(Platform.Preferences));
    }

    /// <summary>A 0..1 volume to decibels, linear in the bar value: 1 → 0 dB, 0.5 → −20 dB, exactly 0 → −80 dB.</summary>
    public void SetSound(string key, float volume) => Master?.SetFloat(key, ToDecibels(volume));

    public void OnMute() => Master?.SetFloat("Master", -80f);

    public void OffMute() => Master?.SetFloat("Master", 0f);

    public static float ToDecibels(float volume) => volume == 0f ? -80f : volume * 40f - 40f;
}
