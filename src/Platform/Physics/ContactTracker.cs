using System.Numerics;
using DisasterDash.Platform.Core;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// Turns touching contacts and trigger overlaps into enter, stay and exit reports per collider pair.
/// After each step it reads Aether's contact list (never its callbacks) and the overlaps found by
/// <see cref="TriggerOverlaps"/>, compares them with the pairs it knew, and delivers to every component
/// on each collider's object and, when different, on its body's object. A pair whose collider was
/// disabled or destroyed exits at the next step. Pairs are pooled.
/// </summary>
internal sealed class ContactTracker
{
    private sealed class Pair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;
        public bool IsTrigger;
        public bool Entered;
        public long LastSeen;
        public readonly Collision2D ForA = new();
        public readonly Collision2D ForB = new();
    }

    private enum Kind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly Dictionary<ulong, Pair> _pairs = new(128);
    private readonly Stack<Pair> _pool = new();
    private readonly List<(Pair Pair, Kind Kind)> _events = new(128);
    private readonly List<Component> _targets = new(16);
    private long _step;

    public int PairCount => _pairs.Count;

    /// <summary>Reads this step's touching contacts from Aether; trigger overlaps come through <see cref="Touch"/>.</summary>
    public void Collect(World world)
    {
        _step++;
        ContactListHead head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a == b)
                continue;
            Pair pair = Touch(a, b, out bool flipped);
            if (!pair.IsTrigger)
                AddPoints(pair, c, flipped);
        }
    }

    /// <summary>Marks a pair as touching in this step (twice in a step is the same as once).</summary>
    public void Touch(Collider2D a, Collider2D b) => Touch(a, b, out _);

    /// <summary>Turns this step's pairs into enter and stay events, and the pairs not seen into exits.</summary>
    public void Finish()
    {
        _events.Clear();
        foreach (KeyValuePair<ulong, Pair> entry in _pairs)
        {
            Pair pair = entry.Value;
            if (pair.LastSeen == _step)
            {
                _events.Add((pair, pair.Entered ? Kind.Stay : Kind.Enter));
            }
            else
            {
                _events.Add((pair, Kind.Exit));
                _pairs.Remove(entry.Key);
            }
        }
    }

    private Pair Touch(Collider2D a, Collider2D b, out bool flipped)
    {
        flipped = a.Id > b.Id;
        if (flipped)
            (a, b) = (b, a);
        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out Pair? pair))
        {
            pair = Rent(a, b);
            _pairs.Add(key, pair);
        }
        if (pair.LastSeen != _step)
            See(pair);
        return pair;
    }

    /// <summary>Drops the pairs of <paramref name="collider"/>, reporting no exit.</summary>
    public void Forget(Collider2D collider)
    {
        foreach (KeyValuePair<ulong, Pair> entry in _pairs)
        {
            Pair pair = entry.Value;
            if (pair.A == collider || pair.B == collider)
            {
                _pairs.Remove(entry.Key);
                _pool.Push(pair);
            }
        }
    }

    public void Deliver(Engine engine)
    {
        foreach ((Pair pair, Kind kind) in _events)
        {
            if (kind == Kind.Exit)
            {
                if (pair.Entered)
                    Send(engine, pair, kind);
                _pool.Push(pair);
                continue;
            }
            // A callback earlier in this batch may have switched one of the two off.
            if (!pair.A.Registered || !pair.B.Registered)
                continue;
            pair.Entered = true;
            Send(engine, pair, kind);
        }
        _events.Clear();
    }

    private Pair Rent(Collider2D a, Collider2D b)
    {
        Pair pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = a.IsTrigger || b.IsTrigger;
        pair.Entered = false;
        pair.ForA.Collider = b;
        pair.ForA.OtherCollider = a;
        pair.ForB.Collider = a;
        pair.ForB.OtherCollider = b;
        return pair;
    }

    private void See(Pair pair)
    {
        pair.LastSeen = _step;
        pair.BodyObjectA = pair.A.Attached?.GameObject;
        pair.BodyObjectB = pair.B.Attached?.GameObject;
        pair.ForA.Rigidbody = pair.ForB.OtherRigidbody = pair.B.Attached;
        pair.ForB.Rigidbody = pair.ForA.OtherRigidbody = pair.A.Attached;
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
    }

    private static void AddPoints(Pair pair, Contact c, bool flipped)
    {
        int count = c.Manifold.PointCount;
        if (count == 0)
            return;
        c.GetWorldManifold(out AVector2 n, out FixedArray2<AVector2> points);
        // Aether's normal points from its fixture A to B; each side wants it pointing at itself.
        Vector2 normalAtoB = flipped ? -n.ToNumerics() : n.ToNumerics();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = points[i].ToNumerics();
            pair.ForA.AddContact(p, -normalAtoB);
            pair.ForB.AddContact(p, normalAtoB);
        }
    }

    private void Send(Engine engine, Pair pair, Kind kind)
    {
        SendSide(engine, pair.A.GameObject, pair.BodyObjectA, pair, pair.ForA, pair.B, kind);
        SendSide(engine, pair.B.GameObject, pair.BodyObjectB, pair, pair.ForB, pair.A, kind);
    }

    private void SendSide(Engine engine, GameObject own, GameObject? bodyObject, Pair pair, Collision2D collision,
        Collider2D other, Kind kind)
    {
        _targets.Clear();
        Gather(own);
        if (bodyObject is not null && bodyObject != own)
            Gather(bodyObject);
        foreach (Component c in _targets)
        {
            if (c.IsDestroyed)
                continue;
            try
            {
                if (pair.IsTrigger)
                {
                    if (kind == Kind.Enter)
                        c.RaiseTriggerEnter(other);
                    else if (kind == Kind.Stay)
                        c.RaiseTriggerStay(other);
                    else
                        c.RaiseTriggerExit(other);
                }
                else if (kind == Kind.Enter)
                {
                    c.RaiseCollisionEnter(collision);
                }
                else if (kind == Kind.Stay)
                {
                    c.RaiseCollisionStay(collision);
                }
                else
                {
                    c.RaiseCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, pair.IsTrigger ? "trigger callback" : "collision callback");
            }
        }
    }

    // Disabled components hear contacts too, so that a contact can switch one on; inactive objects do not.
    private void Gather(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        foreach (Component c in obj.ComponentList)
        {
            if (c.Awoken && !c.IsDestroyed)
                _targets.Add(c);
        }
    }
}
