using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// The physics world's broad phase: Aether's own tree holds the proxies (so ids, ray casts and queries
/// are exactly the tree's), and the new pairs of the proxies that moved are looked for only where one
/// side is on a dynamic body. A pair of two static or kinematic bodies is never made into a contact,
/// so leaving it out changes nothing; but the world scrolls, so every static and kinematic proxy moves
/// on every step, and asking the whole tree about each of them was most of the step.
/// </summary>
internal sealed class DynamicPairsBroadPhase : IBroadPhase
{
    private const int NoProxy = -1;
    // With more dynamic proxies than this (a shattered piece of ground), a moved proxy asks the tree.
    private const int DirectTestLimit = 16;

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _collect;
    private int[] _moved = new int[64];
    private int _movedCount;
    private ProxyPair[] _pairs = new ProxyPair[64];
    private int _pairCount;
    private int _queryProxy;
    // The live proxies, and the dynamic ones among them (found again when proxies change). Sized for
    // a scene's worth, so a scene load does not grow them.
    private int[] _live = new int[256];
    private int _liveCount;
    private int[] _dynamic = new int[DirectTestLimit];
    private int _dynamicCount;
    private bool _dynamicStale = true;

    public DynamicPairsBroadPhase() => _collect = Collect;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        if (_liveCount == _live.Length)
            Array.Resize(ref _live, _live.Length * 2);
        _live[_liveCount++] = id;
        _dynamicStale = true;
        Moved(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
        {
            if (_moved[i] == proxyId)
                _moved[i] = NoProxy;
        }
        ProxyCount--;
        int at = Array.IndexOf(_live, proxyId, 0, _liveCount);
        _live[at] = _live[--_liveCount];
        _dynamicStale = true;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement))
            Moved(proxyId);
    }

    /// <summary>A body's type changes through here too (Aether touches its proxies), so the dynamic list is redone.</summary>
    public void TouchProxy(int proxyId)
    {
        _dynamicStale = true;
        Moved(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _tree.SetUserData(proxyId, proxy);
        _dynamicStale = true;
    }

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    /// <summary>
    /// Reports each new pair of overlapping fat boxes that a moved proxy is in, once, ordered by the
    /// higher id and then the lower, as Aether's own broad phase does; pairs with no dynamic side are
    /// left out, which Aether's contact manager would turn down.
    /// </summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (_movedCount == 0)
            return;
        if (_dynamicStale)
            FindDynamic();
        _pairCount = 0;
        bool direct = _dynamicCount <= DirectTestLimit;
        for (int i = 0; i < _movedCount; i++)
        {
            int moved = _moved[i];
            if (moved == NoProxy)
                continue;
            if (!direct || IsDynamic(moved))
            {
                _queryProxy = moved;
                AABB fat = _tree.GetFatAABB(moved);
                _tree.Query(_collect, ref fat);
                continue;
            }
            for (int d = 0; d < _dynamicCount; d++)
            {
                int other = _dynamic[d];
                if (other != moved && _tree.TestFatAABBOverlap(moved, other))
                    AddPair(moved, other);
            }
        }
        _movedCount = 0;
        Array.Sort(_pairs, 0, _pairCount);
        for (int i = 0; i < _pairCount; i++)
        {
            ProxyPair pair = _pairs[i];
            if (i > 0 && pair.Equals(_pairs[i - 1]))
                continue;
            callback(pair.Lower, pair.Higher);
        }
    }

    private bool Collect(int proxyId)
    {
        if (proxyId != _queryProxy)
            AddPair(proxyId, _queryProxy);
        return true;
    }

    private void AddPair(int a, int b)
    {
        if (_pairCount == _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = new ProxyPair(Math.Min(a, b), Math.Max(a, b));
    }

    private void Moved(int proxyId)
    {
        if (_movedCount == _moved.Length)
            Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }

    // A proxy whose fixture is not set yet counts as dynamic: it is then asked about in full.
    private bool IsDynamic(int proxyId) =>
        _tree.GetUserData(proxyId).Fixture?.Body is not { } body || body.BodyType == BodyType.Dynamic;

    private void FindDynamic()
    {
        _dynamicCount = 0;
        for (int i = 0; i < _liveCount; i++)
        {
            int id = _live[i];
            if (!IsDynamic(id))
                continue;
            if (_dynamicCount < _dynamic.Length)
                _dynamic[_dynamicCount] = id;
            _dynamicCount++;
        }
        _dynamicStale = false;
    }

    private readonly record struct ProxyPair(int Lower, int Higher) : IComparable<ProxyPair>
    {
        public int CompareTo(ProxyPair other) =>
            Higher != other.Higher ? Higher.CompareTo(other.Higher) : Lower.CompareTo(other.Lower);
    }
}
