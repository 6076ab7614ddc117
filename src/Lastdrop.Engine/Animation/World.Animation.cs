namespace Lastdrop.Engine;

public sealed partial class World
{
    AnimationSystem? animation;

    /// <summary>This world's animators; made on first use.</summary>
    public AnimationSystem Animation => animation ??= new AnimationSystem(this);
}
