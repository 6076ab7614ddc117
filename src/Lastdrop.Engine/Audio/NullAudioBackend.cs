namespace Lastdrop.Engine;

/// <summary>Silence, for headless runs and tests. Keeps count of its voices so leaks show.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly HashSet<int> live = new();
    int next = 1;

    public int VoiceCount => live.Count;

    public int Start(AudioClip clip, bool loop, float time, VoiceMix mix)
    {
        int id = next++;
        live.Add(id);
        return id;
    }

    public void Update(int voice, VoiceMix mix) { }

    public void Seek(int voice, float time) { }

    public void Stop(int voice) => live.Remove(voice);
}
