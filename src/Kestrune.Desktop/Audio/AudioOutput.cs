using Kestrune.Engine.Audio;
using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Audio;

/// <summary>Streams the game's software mix to the sound device through one raylib audio stream.</summary>
/// <remarks>
/// Raylib double-buffers a stream; each frame the main thread refills the halves the device has played.
/// 2048 frames a half (46 ms) rides out a slow frame or two without a gap.
/// </remarks>
internal sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;
    public const int FramesPerBuffer = 2048;

    private readonly float[] buffer = new float[FramesPerBuffer * 2];
    private readonly AudioEngine source;
    private readonly IDebugLog log;
    private AudioStream stream;
    private bool open;
    private bool mixFailed;
    private bool paused;

    private AudioOutput(AudioEngine source, IDebugLog log)
    {
        this.source = source;
        this.log = log;
    }

    public bool IsAvailable => open;

    /// <summary>Opens the device; without one, says so once and stays silent (the sources still advance).</summary>
    public static AudioOutput Open(AudioEngine source, IDebugLog log)
    {
        var output = new AudioOutput(source, log);
        Diagnostics.AlsaQuiet.Apply();
        // Raylib's own warning about a missing device would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "audio: no sound device is available; the game runs silent");
            return output;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        output.stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output.stream))
        {
            log.Write(LogLevel.Warning, "audio: the output stream could not be opened; the game runs silent");
            Raylib.CloseAudioDevice();
            return output;
        }
        output.open = true;
        output.Pump();
        Raylib.PlayAudioStream(output.stream);
        log.Write(LogLevel.Info, $"audio: streaming {SampleRate} Hz stereo, {FramesPerBuffer} frames a buffer");
        return output;
    }

    /// <summary>
    /// While the application is in the background the stream stands still: a stream that is not refilled would
    /// repeat its last buffer. Nothing is mixed meanwhile, as the game does not run.
    /// </summary>
    public void SetPaused(bool value)
    {
        if (value == paused)
        {
            return;
        }
        paused = value;
        if (!open)
        {
            return;
        }
        if (value)
        {
            Raylib.PauseAudioStream(stream);
        }
        else
        {
            Raylib.ResumeAudioStream(stream);
        }
    }

    /// <summary>Refills whatever the device has finished playing; call once a frame with the frame's real duration.</summary>
    public void Pump(float realSeconds = 0f)
    {
        if (paused)
        {
            return;
        }
        if (!open)
        {
            // Silent play still moves the play heads, so sounds end and loops stay in step.
            source.Advance(realSeconds);
            return;
        }
        // At most both halves; the loop never spins.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            var span = buffer.AsSpan();
            try
            {
                source.Mix(span, SampleRate);
            }
            catch (Exception e)
            {
                // A faulty mix costs this buffer, not the game; said once so the log is not flooded.
                span.Clear();
                if (!mixFailed)
                {
                    mixFailed = true;
                    log.Write(LogLevel.Error, "audio: the mixer failed: " + e);
                }
            }
            fixed (float* p = buffer)
            {
                Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (open)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            open = false;
        }
    }
}
