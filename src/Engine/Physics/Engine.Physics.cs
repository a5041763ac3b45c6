namespace Snackwick.Engine;

public sealed partial class Engine
{
    private PhysicsWorld? physicsWorld;

    /// <summary>The rigid-body world of this engine, made on first use; it steps in the fixed step, after the FixedUpdate handlers.</summary>
    public PhysicsWorld PhysicsWorld
    {
        get
        {
            if (physicsWorld is not null) return physicsWorld;
            physicsWorld = new PhysicsWorld(this);
            AddSystem(physicsWorld);
            Quitting += physicsWorld.Dispose;
            return physicsWorld;
        }
    }
}
