namespace Lastdrop.Engine;

public sealed partial class World
{
    PhysicsWorld? physics;

    /// <summary>This world's physics: colliders, bodies, queries and the fixed step. Made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>The physics if something already asked for it; lets teardown skip making one.</summary>
    internal PhysicsWorld? PhysicsIfCreated => physics;
}
