namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    private PhysicsWorld physics;

    /// <summary>The scene's physics world, made the first time a body, a collider or a query needs it.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
}
