using Lastdrop.Engine;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib;

/// <summary>
/// Plays the worlds' voices through the sound device: one Raylib audio stream fed from our
/// own <see cref="AudioMixer"/> on Raylib's audio thread. One stream keeps loops gapless and
/// starts sample-exact, pan and pitch behave the same as in the headless tests, and no native
/// sound has to be made per clip or per overlapping voice. Without a sound device it stays
/// silent, says so once through the log callback, and keeps accepting voices.
/// The device is the process's: one backend at a time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string SilentMessage = "No audio device: sound is silent";

    static readonly object gate = new();
    static RaylibAudioBackend? active;

    readonly AudioMixer mixer;
    readonly bool device;
    AudioStream stream;
    bool streaming;
    bool disposed;

    /// <param name="log">Where to report that the game is silent (once).</param>
    /// <param name="sampleRate">Output frames a second; Raylib converts to the device's rate.</param>
    /// <param name="bufferFrames">Frames per stream buffer: lower is less delay, higher survives a pause of the game thread.</param>
    public RaylibAudioBackend(Action<string>? log = null, int sampleRate = 48000, int bufferFrames = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 64);
        mixer = new AudioMixer(sampleRate);
        lock (gate)
        {
            if (active is not null) throw new InvalidOperationException("An audio backend is already open; dispose it before opening another.");
            active = this;
        }
        try
        {
            Open(log, sampleRate, bufferFrames, out device);
        }
        catch
        {
            lock (gate) active = null;
            throw;
        }
    }

    void Open(Action<string>? log, int sampleRate, int bufferFrames, out bool haveDevice)
    {
        haveDevice = false;
        try
        {
            RL.InitAudioDevice();
            haveDevice = RL.IsAudioDeviceReady();
            if (!haveDevice)
            {
                log?.Invoke(SilentMessage);
                return;
            }
            RL.SetAudioStreamBufferSizeDefault(bufferFrames);
            stream = RL.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(stream))
            {
                log?.Invoke(SilentMessage);
                return;
            }
            RL.SetAudioStreamCallback(stream, &Fill);
            RL.PlayAudioStream(stream);
            streaming = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Invoke($"{SilentMessage} ({e.Message})");
        }
    }

    /// <summary>True when voices reach a speaker.</summary>
    public bool IsAudible => streaming;

    /// <summary>Output level of everything, 0..1 (on top of each world's master volume).</summary>
    public float Volume
    {
        get => mixer.Volume;
        set => mixer.Volume = value;
    }

    public int VoiceCount => mixer.VoiceCount;

    public int Start(AudioClip clip, bool loop, float time, VoiceMix mix) => mixer.Start(clip, loop, time, mix);

    public void Update(int voice, VoiceMix mix) => mixer.Update(voice, mix);

    public void Seek(int voice, float time) => mixer.Seek(voice, time);

    public void Stop(int voice) => mixer.Stop(voice);

    // Raylib's audio thread asks for the next frames here. Nothing may escape into native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2);
        try
        {
            RaylibAudioBackend? a = Volatile.Read(ref active);
            if (a is null) output.Clear();
            else a.mixer.Mix(output);
        }
        catch
        {
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (streaming)
        {
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
            streaming = false;
        }
        if (device) RL.CloseAudioDevice();
        lock (gate)
            if (ReferenceEquals(active, this)) active = null;
    }
}
