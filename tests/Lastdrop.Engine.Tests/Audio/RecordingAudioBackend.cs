namespace Lastdrop.Engine.Tests.Audio;

/// <summary>Remembers every voice and its latest mix, so tests can see what would be heard.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly Dictionary<int, (AudioClip clip, bool loop, VoiceMix mix)> live = new();
    public readonly List<int> stopped = new();
    int next = 1;

    public int Start(AudioClip clip, bool loop, float time, VoiceMix mix)
    {
        live[next] = (clip, loop, mix);
        return next++;
    }

    public void Update(int voice, VoiceMix mix) => live[voice] = live[voice] with { mix = mix };

    public void Seek(int voice, float time) { }

    public void Stop(int voice)
    {
        live.Remove(voice);
        stopped.Add(voice);
    }

    public VoiceMix Only => Assert.Single(live.Values).mix;
}
