namespace Snackwick.Engine;

public sealed partial class Engine
{
    /// <summary>The rigid-body world of this engine; it steps in the fixed step, after the FixedUpdate handlers.</summary>
    public PhysicsWorld PhysicsWorld { get; private set; } = null!;

    partial void CreatePhysics()
    {
        PhysicsWorld = new PhysicsWorld(this);
        AddSystem(PhysicsWorld);
        Quitting += PhysicsWorld.Dispose;
    }
}
