/*
 * Checks that the audio and input parts of a World can be touched for the first time while another
 * system's frame hook is running. Spawner does both in its first OnFrameBegin, and the test then
 * looks for exceptions in the log.
 */
namespace Lastdrop.Engine.Tests.Core;

public class SystemJoinTests
{
    /// <summary>Stands in for network receive: spawns an object with a sound that plays on awake.</summary>
    sealed class Spawner(World world) : IWorldSystem
    {
        public int Order => 0;
        public bool spawned;

        public void OnFrameBegin()
        {
            // The hook runs every frame, but one blast is enough.
            if (spawned) return;
            spawned = true;
            GameObject t = GameObject.CreateTemplate("blast");
            // 441 samples at 44,100 Hz last 10 ms; the test expects no voice left after three
            // steps.
            t.AddComponent<AudioSource>().clip = AudioClip.Create("b", new float[441], 1, 44100);
            EngineObject.Instantiate(t);
            _ = world.Input.GetKey(KeyCode.Space);
        }
    }

    [Fact]
    public void Audio_and_input_can_first_be_used_inside_another_systems_hook()
    {
        using var t = new TestWorld();
        var spawner = new Spawner(t.World);
        t.World.AddSystem(spawner);
        t.Step(3);
        Assert.True(spawner.spawned);
        Assert.Equal(0, t.World.Audio.VoiceCount);
        Assert.DoesNotContain(t.World.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
