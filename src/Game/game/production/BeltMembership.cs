using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Which bodies touch a belt. A body can touch through several collider pairs at once, so it joins on its
/// first contact and leaves with its last. A body that leaves the physics world (destroyed, or a pooled
/// piece switched off) sends no exit: it is dropped when met, and a pooled piece back on the line later is
/// a new member (its <see cref="Rigidbody.worldEntries"/> tell its lives apart).
/// <para>
/// A straight belt may also carry a member that has come to rest on it (see <see cref="Drive"/>): once
/// it has slid along at one steady pace for <see cref="SettleSteps"/> steps, touching the belt through one
/// pair, its contact with the belt is switched off and it glides on at that pace without gravity, so the
/// physics world has no contact to solve for it while nothing else happens to it. It stays on the list.
/// It is put back on the belt (gravity and contact) before its front reaches the belt's end, and as soon
/// as anything else moves it (a contact, a station's hand, a teleport). Triggers still see it all along.
/// </para>
/// </summary>
internal sealed class BeltMembership
{
    private struct Member
    {
        public int Contacts, Life, Steady;
        public bool Carried;
        // The belt-side and the body-side collider of the body's only contact, while there is one.
        public Collider? Own, Belt;
        public Vector3 LastPosition, LastStep, Carry;
        // How far the carried collider reaches ahead of its body's centre (it does not turn while carried).
        public float Reach;
    }

    /// <summary>Steps a member must slide at one pace before the belt carries it.</summary>
    public const int SettleSteps = 10;

    private readonly List<Rigidbody> onBelt;
    private readonly Dictionary<Rigidbody, Member> members = new();
    private Vector3 carryFor;

    public BeltMembership(List<Rigidbody> onBelt) => this.onBelt = onBelt;

    /// <summary>Members the belt carries now.</summary>
    public int CarriedCount { get; private set; }

    public void Enter(Rigidbody? body, Collider? own = null, Collider? belt = null)
    {
        if (body is null || body.IsDestroyed) return;
        var m = members.TryGetValue(body, out var known) && known.Life == body.worldEntries ? known : new Member { Life = body.worldEntries };
        m.Contacts++;
        m.Steady = 0;
        if (m.Contacts == 1) { m.Own = own; m.Belt = belt; }
        else m.Own = m.Belt = null;
        members[body] = m;
        if (!onBelt.Contains(body)) onBelt.Add(body);
    }

    public void Exit(Rigidbody? body)
    {
        if (body is null || !members.TryGetValue(body, out var known)) return;
        // An exit from an earlier life of a pooled piece: that membership was already dropped.
        if (known.Life != body.worldEntries) return;
        if (known.Carried)
        {
            // A carried member's contact was switched off on purpose: it stays on the belt, and the pair
            // it glides over is switched on again when it lands.
            known.Contacts = Math.Max(0, known.Contacts - 1);
            members[body] = known;
            return;
        }
        if (known.Contacts > 1)
        {
            known.Contacts--;
            known.Steady = 0;
            known.Own = known.Belt = null;
            members[body] = known;
            return;
        }
        members.Remove(body);
        onBelt.Remove(body);
    }

    /// <summary>Calls <paramref name="each"/> for every body on the belt in order, dropping those that left the world.</summary>
    public void ForEach<TState>(TState state, Action<TState, Rigidbody> each)
    {
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || Gone(body))
            {
                Drop(i);
                i--;
                continue;
            }
            // A body stuck for a moment falls asleep, and a sleeping body ignores the velocity it is given.
            if (body.IsSleeping()) body.WakeUp();
            each(state, body);
        }
    }

    /// <summary>
    /// One physics step of a straight, unmoving belt: members get <paramref name="velocity"/>, settled ones
    /// are carried (when <paramref name="carry"/>) while their front stays short of
    /// <paramref name="end"/> (the belt's far end along <paramref name="direction"/>) by a few steps.
    /// </summary>
    public void Drive(Vector3 velocity, Vector3 direction, float end, float dt, bool carry)
    {
        if (velocity != carryFor)
        {
            // The belt changed pace: what it carries lands again and settles anew.
            carryFor = velocity;
            StopCarrying();
        }
        float margin = velocity.Length() * dt * 4f + 0.1f;
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || Gone(body))
            {
                Drop(i);
                i--;
                continue;
            }
            if (!members.TryGetValue(body, out var m))
            {
                if (body.IsSleeping()) body.WakeUp();
                body.velocity = velocity;
                continue;
            }
            var p = body.position;
            if (m.Carried)
            {
                // Anything but the glide itself moved it: it goes back on the belt as a body.
                bool moved = body.isKinematic || Vector3.DistanceSquared(body.velocity, m.Carry) > 1e-8f ||
                             body.angularVelocity.LengthSquared() > 1e-8f ||
                             Vector3.DistanceSquared(p, m.LastPosition + m.Carry * dt) > 1e-6f;
                if (moved || !carry || Vector3.Dot(p, direction) + m.Reach > end - margin)
                {
                    if (!Land(body, ref m, i)) { i--; continue; }
                }
                else
                {
                    m.LastPosition = p;
                    members[body] = m;
                    continue;
                }
            }
            if (body.IsSleeping()) body.WakeUp();
            var step = p - m.LastPosition;
            bool steady = m.Contacts == 1 && m.Own is not null && m.Belt is not null && !body.isKinematic && body.useGravity &&
                          MathF.Abs(step.Y) < 1e-4f && Vector3.DistanceSquared(step, m.LastStep) < 4e-8f &&
                          body.angularVelocity.LengthSquared() < 4e-4f;
            m.Steady = steady ? m.Steady + 1 : 0;
            m.LastStep = step;
            m.LastPosition = p;
            if (carry && m.Steady >= SettleSteps && Vector3.Dot(p, direction) + (m.Reach = Reach(m.Own, direction)) < end - 2f * margin)
            {
                // It goes on at the pace it had: the step it last took, level.
                m.Carry = new Vector3(step.X, 0f, step.Z) / dt;
                m.Carried = true;
                CarriedCount++;
                members[body] = m;
                body.useGravity = false;
                body.angularVelocity = Vector3.Zero;
                body.velocity = m.Carry;
                Physics.IgnoreCollision(m.Own!, m.Belt!);
                continue;
            }
            members[body] = m;
            body.velocity = velocity;
        }
    }

    /// <summary>Puts every carried member back on the belt (the belt stops carrying, or changed pace).</summary>
    public void StopCarrying()
    {
        if (CarriedCount == 0) return;
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || !members.TryGetValue(body, out var m) || !m.Carried) continue;
            if (Gone(body)) { Drop(i); i--; continue; }
            if (!Land(body, ref m, i)) i--;
        }
    }

    /// <summary>Gravity and the belt contact back; false when it left the list (no contact to wait for).</summary>
    private bool Land(Rigidbody body, ref Member m, int index)
    {
        m.Carried = false;
        m.Steady = 0;
        CarriedCount--;
        body.useGravity = true;
        if (m.Own is { } own && m.Belt is { } belt) Physics.IgnoreCollision(own, belt, false);
        m.Own = m.Belt = null;
        if (m.Contacts == 0)
        {
            // It touches the belt again within the step and joins anew.
            members.Remove(body);
            onBelt.RemoveAt(index);
            return false;
        }
        members[body] = m;
        return true;
    }

    private void Drop(int index)
    {
        var body = onBelt[index];
        onBelt.RemoveAt(index);
        if (body is null || !members.TryGetValue(body, out var m)) return;
        members.Remove(body);
        if (!m.Carried) return;
        CarriedCount--;
        // Still this life (switched off, not handed out again): undo the glide; a new life starts fresh.
        if (!body.IsDestroyed && m.Life == body.worldEntries) body.useGravity = true;
        if (m.Own is { IsDestroyed: false } own && m.Belt is { IsDestroyed: false } belt) Physics.IgnoreCollision(own, belt, false);
    }

    /// <summary>How far the collider reaches ahead of its body's centre along <paramref name="direction"/>.</summary>
    private static float Reach(Collider? c, Vector3 direction)
    {
        if (c is null) return 0f;
        var (min, max) = c.bounds;
        var half = (max - min) * 0.5f;
        var centre = (max + min) * 0.5f;
        var body = c.attachedRigidbody;
        float offset = body is null ? 0f : Vector3.Dot(centre - body.position, direction);
        return offset + MathF.Abs(half.X * direction.X) + MathF.Abs(half.Y * direction.Y) + MathF.Abs(half.Z * direction.Z);
    }

    private bool Gone(Rigidbody body) =>
        body.IsDestroyed || !body.gameObject.activeInHierarchy ||
        (members.TryGetValue(body, out var known) && known.Life != body.worldEntries);
}
