using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Audio;

/// <summary>Plays a clip through a mixer group, or at its own volume when it has none.</summary>
/// <remarks>
/// Main thread only. Disabling the source, deactivating its object or destroying it stops the sound;
/// enabling it again plays from the start only when <see cref="playOnAwake"/> is set.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;

    private float volumeValue = 1f;
    private float pitchValue = 1f;

    internal SourceState state;

    /// <summary>Play head in clip frames.</summary>
    internal double position;

    /// <summary>Gain used at the end of the last mixed buffer; negative until the first buffer after Play.</summary>
    internal float lastGain = -1f;

    internal AudioEngine? engine;
    internal int engineIndex = -1;

    public AudioClip? clip;

    public bool loop;

    /// <summary>Null plays on the default output: only the source's own volume applies.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>Start playing each time the source becomes enabled and active.</summary>
    public bool playOnAwake;

    /// <summary>Linear volume, limited to 0..1 (a value outside, such as a signed skid amount, is clamped).</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, limited to 0..3; pitch 2 plays the clip an octave up in half the time.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool isPlaying => state == SourceState.Playing;

    /// <summary>Play position in seconds of the clip.</summary>
    public float time
    {
        get => clip is null ? 0f : (float)(position / clip.frequency);
        set
        {
            if (clip is null)
            {
                position = 0;
                return;
            }
            var frames = (double)value * clip.frequency;
            position = double.IsNaN(frames) ? 0 : Math.Clamp(frames, 0, clip.frameCount - 1);
        }
    }

    /// <summary>Plays the clip from its start, also when it is already playing. Ignored while disabled or without a clip.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled)
        {
            return;
        }
        position = 0;
        lastGain = -1f;
        state = SourceState.Playing;
    }

    public void Stop()
    {
        state = SourceState.Stopped;
        position = 0;
    }

    /// <summary>Holds the play position; <see cref="UnPause"/> continues from it.</summary>
    public void Pause()
    {
        if (state == SourceState.Playing)
        {
            state = SourceState.Paused;
        }
    }

    public void UnPause()
    {
        if (state == SourceState.Paused && clip is not null && isActiveAndEnabled)
        {
            lastGain = -1f;
            state = SourceState.Playing;
        }
    }

    protected internal override void OnEnable()
    {
        AudioEngine.For(GameLoop.Require()).Register(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        engine?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        engine?.Unregister(this);
    }
}

internal enum SourceState
{
    Stopped,
    Playing,
    Paused,
}
