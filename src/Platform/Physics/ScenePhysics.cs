namespace Skitter.Platform.Physics;

public static class ScenePhysics
{
    extension(Scene scene)
    {
        /// <summary>
        /// The scene's physics world, made the first time a body, a collider or a query needs it; from
        /// then on drawing shows its moving bodies between their last two steps.
        /// </summary>
        public PhysicsWorld Physics => scene.Service<PhysicsWorld>() ?? Make(scene);
    }

    private static PhysicsWorld Make(Scene scene)
    {
        var world = scene.SetService(new PhysicsWorld(scene));
        scene.Interpolation = world;
        return world;
    }
}
