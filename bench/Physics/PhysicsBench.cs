/*
 * Times two builds of one scene and prints them side by side. Run calls RunEngine and RunRaw in
 * turn, and both take box positions from Layout, trigger poses from TriggerPose and speeds from
 * BeltVelocity; sizes and the ground are written out in each, so a change to them has to be made
 * twice. On the engine side Belt drives the boxes that have touched it and Counter tallies trigger
 * enters, while on the raw side a local Step drives the boxes and RawTriggerFilter drops trigger
 * contacts. Both run the Warmup steps before the clock and allocation readings start.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Snackwick.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snackwick.Bench.Physics;

/// <summary>
/// Boxes riding a round belt that sets every body's velocity each fixed step, past a dozen triggers:
/// the engine's fixed step against a bare engine world stepping the same bodies with the same
/// velocity rule and the same trigger filtering, and the bytes the engine allocates per steady step.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const float Omega = 0.2f;
    private const int Triggers = 12;
    private const int Warmup = 100;
    /// <summary>
    /// 400 steps of 0.02 s are 8 s, in which the belt turns 0.2 × 8 = 1.6 rad and carries a box
    /// past about three triggers, which stand 0.52 rad apart.
    /// </summary>
    private const int Measured = 400;

    public static void Run()
    {
        Console.WriteLine("physics: single-threaded engine world steps (multithreading off), 1/50 s fixed step");
        foreach (int n in new[] { 1000, 2000 })
        {
            // Alternate runs so that neither side profits from a warmer machine.
            double engineMs = double.MaxValue, rawMs = double.MaxValue;
            long bytes = 0, rawBytes = 0;
            int enters = 0;
            for (int round = 0; round < 3; round++)
            {
                var (e, b, t) = RunEngine(n);
                // The fastest round is kept, and its bytes and enters go with it so that the
                // printed figures come from one run.
                if (e < engineMs) { engineMs = e; bytes = b; enters = t; }
                var (r, rb) = RunRaw(n);
                if (r < rawMs) { rawMs = r; rawBytes = rb; }
            }
            Console.WriteLine($"physics: {n} boxes, {Triggers} triggers: engine step {engineMs:F3} ms, raw world step {rawMs:F3} ms, ratio {engineMs / rawMs:F2}x (goal <= 1.3x), {bytes} bytes allocated per steady step (goal 0; the raw world alone allocates {rawBytes}), {enters} trigger enters per step");
        }
    }

    private static IEnumerable<Vector3> Layout(int n)
    {
        // Lanes and spacing keep neighbours a box apart, so the steady state has no new box-box contacts.
        const int lanes = 16;
        // Integer division drops the remainder: 2000 boxes give 125 per lane, while 1000 give 62
        // per lane and 992 in all.
        int perLane = n / lanes;
        for (int lane = 0; lane < lanes; lane++)
        {
            float r = 20f + lane;
            for (int i = 0; i < perLane; i++)
            {
                float a = i * MathF.Tau / perLane;
                // The ground's top face is at y = 0 and a box is 0.5 high, so a centre at 0.26
                // starts it 0.01 above the belt.
                yield return new Vector3(r * MathF.Cos(a), 0.26f, r * MathF.Sin(a));
            }
        }
    }

    /// <summary>
    /// The velocity is at right angles to the radius with speed Omega × r: 4 units/s at radius 20,
    /// 7 at 35. One angular speed for all lanes keeps the layout's spacing.
    /// </summary>
    private static Vector3 BeltVelocity(Vector3 p) => new(-Omega * p.Z, 0, Omega * p.X);

    private static (Vector3 Position, Quaternion Rotation) TriggerPose(int i)
    {
        float a = i * MathF.Tau / Triggers;
        // Turning by -a lays the box's long X side along the radius, so its 17 units reach from 19
        // to 36 and span the lanes at 20 to 35.
        return (new Vector3(27.5f * MathF.Cos(a), 0.5f, 27.5f * MathF.Sin(a)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
    }

    private sealed class Belt : Behaviour
    {
        /// <summary>
        /// Room for 2048 exceeds the largest run of 2000 boxes, so the list does not grow and
        /// allocate.
        /// </summary>
        public readonly List<Rigidbody> OnBelt = new(2048);

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.rigidbody is { } rb && !OnBelt.Contains(rb)) OnBelt.Add(rb);
        }

        protected override void FixedUpdate()
        {
            for (int i = 0; i < OnBelt.Count; i++)
            {
                var rb = OnBelt[i];
                // Stepping i back after the removal makes the loop visit the body that moved into
                // the freed place.
                if (rb.IsDestroyed) { OnBelt.RemoveAt(i--); continue; }
                rb.velocity = BeltVelocity(rb.position);
            }
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    private static (double Ms, long Bytes, int Enters) RunEngine(int n)
    {
        using var engine = new Snackwick.Engine.Engine();
        engine.Run(() => { });
        var counters = new List<Counter>();
        engine.Run(() =>
        {
            var ground = new GameObject("belt");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
            ground.AddComponent<Belt>();
            for (int i = 0; i < Triggers; i++)
            {
                var (p, q) = TriggerPose(i);
                var t = new GameObject("trigger");
                t.transform.SetPositionAndRotation(p, q);
                var c = t.AddComponent<BoxCollider>();
                c.size = new Vector3(17, 1, 1);
                c.isTrigger = true;
                counters.Add(t.AddComponent<Counter>());
            }
            foreach (var p in Layout(n))
            {
                var box = new GameObject("box");
                box.transform.position = p;
                box.AddComponent<BoxCollider>().size = new Vector3(0.5f);
                box.AddComponent<Rigidbody>();
            }
        });
        for (int i = 0; i < Warmup; i++) engine.Step(Dt);
        // Summed before the allocation reading, because the LINQ call allocates; the second sum
        // likewise waits until the bytes are read.
        int enters0 = counters.Sum(c => c.Enters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++) engine.Step(Dt);
        sw.Stop();
        // Only this thread's allocations are counted. Integer division turns a total below 400
        // bytes, such as the Stopwatch alone, into 0.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Measured;
        int enters = (counters.Sum(c => c.Enters) - enters0) / Measured;
        if (engine.Clock.frameCount < Warmup + Measured) throw new InvalidOperationException("engine did not step");
        return (sw.Elapsed.TotalMilliseconds / Measured, bytes, enters);
    }

    private sealed class RawTriggerFilter : INarrowPhaseFilter
    {
        /// <summary>
        /// False discards the contact. A tag on either body marks a trigger, so boxes pass through
        /// it after the narrow phase has already computed the contact.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            shapeA.RigidBody.Tag is null && shapeB.RigidBody.Tag is null;
    }

    private static (double Ms, long Bytes) RunRaw(int n)
    {
        using var world = new World { NarrowPhaseFilter = new RawTriggerFilter() };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(80, 1, 80));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Triggers; i++)
        {
            var (p, q) = TriggerPose(i);
            var t = world.CreateRigidBody();
            t.AddShape(new BoxShape(17, 1, 1));
            t.Position = p;
            t.Orientation = q;
            t.MotionType = MotionType.Static;
            t.Tag = "trigger";
        }
        var boxes = new List<JBody>();
        foreach (var p in Layout(n))
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.5f));
            b.Position = p;
            b.Damping = (0f, b.Damping.angular);
            // Needs the shape added first, since the inertia for mass 1 is derived from it.
            b.SetMassInertia(1f);
            boxes.Add(b);
        }
        void Step()
        {
            // Velocities go in before the world step that uses them. Here every box is driven from
            // the first step, without waiting for contact with the ground.
            foreach (var b in boxes) b.Velocity = BeltVelocity(b.Position);
            world.Step(Dt, multiThread: false);
        }
        for (int i = 0; i < Warmup; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++) Step();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / Measured, (GC.GetAllocatedBytesForCurrentThread() - before) / Measured);
    }
}
