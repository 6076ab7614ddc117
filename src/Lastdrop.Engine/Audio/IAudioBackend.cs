namespace Lastdrop.Engine;

/// <summary>
/// What makes voices audible. The audio system owns timing and tells the backend when a
/// voice starts, how it should sound each frame, and when it stops; a backend may be shared
/// by several worlds, so it hands out the voice handles. Stopping an unknown or finished
/// voice does nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="time"/> seconds into it; returns the voice's handle.</summary>
    int Start(AudioClip clip, bool loop, float time, VoiceMix mix);

    void Update(int voice, VoiceMix mix);

    void Seek(int voice, float time);

    void Stop(int voice);
}
