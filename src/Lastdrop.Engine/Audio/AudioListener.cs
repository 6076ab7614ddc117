namespace Lastdrop.Engine;

/// <summary>
/// The ears of the world, usually on the camera. The most recently enabled listener is the
/// one that hears; without one, only the 2D share of sounds is heard.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of the current world, 0..1.</summary>
    public static float volume
    {
        get => World.Current.Audio.masterVolume;
        set => World.Current.Audio.masterVolume = value;
    }

    /// <summary>Holds every sound of the current world where it is.</summary>
    public static bool pause
    {
        get => World.Current.Audio.paused;
        set => World.Current.Audio.paused = value;
    }

    protected internal override void OnEnable() => world.Audio.AddListener(this);

    protected internal override void OnDisable() => world.Audio.RemoveListener(this);
}
