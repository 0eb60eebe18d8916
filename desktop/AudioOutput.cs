/*
 * Opens a stereo 44.1 kHz float stream on the sound device and feeds it from AudioMixer each time
 * Pump is called. The constructor settles once whether output is active; when it is not, Pump and
 * Dispose do nothing.
 */
using Engine.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>Streams the engine's mix to the sound device; with no device everything stays silent and keeps working.</summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    const int Rate = 44100;
    const int Frames = 2048;
    readonly bool _ok;
    readonly AudioStream _stream;
    readonly float[] _buffer = new float[Frames * 2];

    public bool active => _ok;

    public AudioOutput(bool enabled)
    {
        if (!enabled) return;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return;
            // Must precede LoadAudioStream, which takes the buffer size set here; _buffer and
            // UpdateAudioStream count on the same Frames.
            Raylib.SetAudioStreamBufferSizeDefault(Frames);
            _stream = Raylib.LoadAudioStream(Rate, 32, 2);
            Raylib.PlayAudioStream(_stream);
            _ok = true;
            AudioMixer.deviceDriven = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ok = false;
        }
    }

    /// <summary>Refills the device's buffers that have finished playing.</summary>
    public void Pump()
    {
        if (!_ok) return;
        int guard = 0;
        // A buffer lasts 2048 / 44100 s, about 46 ms; refilling stops after four a call, so the
        // loop is bounded.
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            AudioMixer.Mix(_buffer, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (!_ok) return;
        AudioMixer.deviceDriven = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
