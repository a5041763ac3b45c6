using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Snackwick.Engine;

/// <summary>What a belt gives a body where it is: the velocity it sets on it every physics step.</summary>
internal interface IBeltField
{
    Vector3 VelocityFor(Rigidbody body);
}

/// <summary>
/// Which bodies touch a belt. A body can touch through several collider pairs at once, so it joins on its
/// first contact and leaves with its last. A body that leaves the physics world (destroyed, or a pooled
/// piece switched off) sends no exit: it is dropped when met, and a pooled piece back on the line later is
/// a new member (its <see cref="Rigidbody.worldEntries"/> tell its lives apart).
/// <para>
/// A belt whose deck stands still may also carry a member that has come to rest on it (see
/// <see cref="Drive"/>): once it has slid along at one steady pace for <see cref="SettleSteps"/> steps,
/// touching the deck through one pair, its contact with the deck is switched off and it glides on without
/// gravity at the belt's velocity less what the deck's friction took from it each step, so the physics
/// world has no contact to solve for it while nothing else happens to it. It stays on the list. It is put
/// back on the deck (gravity and contact) a few steps before it would leave the deck's top, and as soon as
/// anything else moves it (a contact, a station's hand, a teleport). Triggers still see it all along.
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
        public Vector3 LastPosition;
        // The velocity the belt set before the last step, and what friction took from it in that step
        // (along the belt's travel and across it, per second).
        public Vector3 LastSet;
        public Vector2 LastLoss, Loss;
        // How far the collider reaches from its body's centre across the deck (it does not turn while carried).
        public float Reach;
    }

    /// <summary>Steps a member must slide at one pace before the belt carries it.</summary>
    public const int SettleSteps = 6;

    private readonly List<Rigidbody> onBelt;
    private readonly Dictionary<Rigidbody, Member> members = new();
    private Vector3 pace;
    // The last deck whose placement was read in this step.
    private BoxCollider? deckSeen;
    private Matrix4x4 deckInverse;
    private Vector3 deckHalf, deckScale, deckCentre;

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

    /// <summary>
    /// One physics step: every member gets the velocity of <paramref name="field"/> where it is; settled
    /// ones are carried (when <paramref name="carry"/>) while they stay a few steps inside their deck's top.
    /// <paramref name="paceKey"/> stands for the belt's settings: when it changes, what the belt carries
    /// lands and settles anew.
    /// </summary>
    public void Drive<TField>(TField field, Vector3 paceKey, float dt, bool carry) where TField : IBeltField
    {
        if (paceKey != pace)
        {
            pace = paceKey;
            StopCarrying();
        }
        deckSeen = null;
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || Gone(body))
            {
                Drop(i);
                i--;
                continue;
            }
            var p = body.position;
            var v = field.VelocityFor(body);
            // The entry is worked on in place.
            ref var m = ref CollectionsMarshal.GetValueRefOrNullRef(members, body);
            if (Unsafe.IsNullRef(ref m))
            {
                if (body.IsSleeping()) body.WakeUp();
                body.velocity = v;
                continue;
            }
            float margin = v.Length() * dt * 4f + 0.1f;
            if (m.Carried)
            {
                // Anything but the glide itself moved it: it goes back on the belt as a body.
                bool moved = body.isKinematic || Vector3.DistanceSquared(body.velocity, m.LastSet) > 1e-8f ||
                             body.angularVelocity.LengthSquared() > 1e-8f ||
                             Vector3.DistanceSquared(p, m.LastPosition + m.LastSet * dt) > 1e-6f;
                if (moved || !carry || !Ahead(m.Belt, p, v, m.Reach, margin))
                {
                    if (!Land(body, ref m, i)) { i--; continue; }
                }
                else
                {
                    var glide = Glide(v, m.Loss);
                    body.velocity = glide;
                    m.LastSet = glide;
                    m.LastPosition = p;
                    continue;
                }
            }
            if (body.IsSleeping()) body.WakeUp();
            var step = p - m.LastPosition;
            var loss = Loss(step / dt - m.LastSet, m.LastSet);
            bool steady = m.Contacts == 1 && m.Own is not null && m.Belt is not null && !body.isKinematic && body.useGravity &&
                          MathF.Abs(step.Y) < 2e-4f && Vector2.DistanceSquared(loss, m.LastLoss) < 1e-4f &&
                          body.angularVelocity.LengthSquared() < 4e-4f;
            m.Steady = steady ? m.Steady + 1 : 0;
            m.LastLoss = loss;
            m.LastPosition = p;
            if (carry && m.Steady >= SettleSteps && Ahead(m.Belt, p, v, m.Reach = Reach(m.Own, p), 2f * margin))
            {
                m.Loss = loss;
                m.Carried = true;
                CarriedCount++;
                var glide = Glide(v, loss);
                m.LastSet = glide;
                body.useGravity = false;
                body.angularVelocity = Vector3.Zero;
                body.velocity = glide;
                Physics.IgnoreCollision(m.Own!, m.Belt!);
                continue;
            }
            m.LastSet = v;
            body.velocity = v;
        }
    }

    /// <summary>The level velocity of a carried member: the belt's, less what friction took along and across its travel.</summary>
    private static Vector3 Glide(Vector3 v, Vector2 loss)
    {
        if (!Travel(v, out var level, out var along, out var across)) return level;
        return level + along * loss.X + across * loss.Y;
    }

    /// <summary>A level velocity difference in the frame of the belt's travel <paramref name="set"/> (along, across).</summary>
    private static Vector2 Loss(Vector3 difference, Vector3 set)
    {
        if (!Travel(set, out _, out var along, out var across)) return new Vector2(float.NaN);
        return new Vector2(difference.X * along.X + difference.Z * along.Z, difference.X * across.X + difference.Z * across.Z);
    }

    /// <summary>The level part of a belt velocity and the directions along and across it; false when it barely moves.</summary>
    private static bool Travel(Vector3 v, out Vector3 level, out Vector3 along, out Vector3 across)
    {
        level = new Vector3(v.X, 0f, v.Z);
        float speed = level.Length();
        along = across = default;
        if (speed < 1e-6f) return false;
        along = level / speed;
        across = new Vector3(along.Z, 0f, -along.X);
        return true;
    }

    /// <summary>Whether a body at <paramref name="p"/> reaching <paramref name="reach"/> is over the deck now and <paramref name="ahead"/> further along <paramref name="v"/>.</summary>
    private bool Ahead(Collider? deck, Vector3 p, Vector3 v, float reach, float ahead)
    {
        var level = new Vector3(v.X, 0f, v.Z);
        float speed = level.Length();
        return OnDeck(deck, p, reach) && speed > 1e-6f && OnDeck(deck, p + level * (ahead / speed), reach);
    }

    /// <summary>Whether a point stands over the deck's top at least <paramref name="inset"/> (world units) from its sides.</summary>
    private bool OnDeck(Collider? deck, Vector3 p, float inset)
    {
        if (deck is not BoxCollider box || box.IsDestroyed) return false;
        if (deckSeen != box)
        {
            var t = box.transform;
            if (!Matrix4x4.Invert(t.localToWorldMatrix, out deckInverse)) return false;
            var s = t.lossyScale;
            deckScale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            deckHalf = box.size * 0.5f;
            deckCentre = box.center;
            deckSeen = box;
        }
        var local = Vector3.Transform(p, deckInverse) - deckCentre;
        return MathF.Abs(local.X) * deckScale.X + inset <= deckHalf.X * deckScale.X &&
               MathF.Abs(local.Z) * deckScale.Z + inset <= deckHalf.Z * deckScale.Z;
    }

    /// <summary>Puts every carried member back on the belt (the belt stops carrying, or changed pace).</summary>
    public void StopCarrying()
    {
        if (CarriedCount == 0) return;
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null) continue;
            ref var m = ref CollectionsMarshal.GetValueRefOrNullRef(members, body);
            if (Unsafe.IsNullRef(ref m) || !m.Carried) continue;
            if (Gone(body)) { Drop(i); i--; continue; }
            if (!Land(body, ref m, i)) i--;
        }
    }

    /// <summary>Gravity and the belt contact back (<paramref name="m"/> is the member's own entry); false when it left the list (no contact to wait for).</summary>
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

    /// <summary>How far the collider reaches from <paramref name="centre"/> over the level (its bounds' farthest corner).</summary>
    private static float Reach(Collider? c, Vector3 centre)
    {
        if (c is null) return float.PositiveInfinity;
        var (min, max) = c.bounds;
        float x = MathF.Max(MathF.Abs(min.X - centre.X), MathF.Abs(max.X - centre.X));
        float z = MathF.Max(MathF.Abs(min.Z - centre.Z), MathF.Abs(max.Z - centre.Z));
        return MathF.Sqrt(x * x + z * z);
    }

    private bool Gone(Rigidbody body) =>
        body.IsDestroyed || !body.gameObject.activeInHierarchy ||
        (members.TryGetValue(body, out var known) && known.Life != body.worldEntries);
}
