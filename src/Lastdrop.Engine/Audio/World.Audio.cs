namespace Lastdrop.Engine;

public sealed partial class World
{
    AudioSystem? audio;

    /// <summary>This world's sound; made on first use.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
