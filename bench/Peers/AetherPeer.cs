using nkast.Aether.Physics2D.Collision;
using Shadowline.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Shadowline.Bench.Peers;

/// <summary>
/// Aether.Physics2D's dynamic tree: a 2D hierarchy, so colliders go in by their ground-plane bounds
/// (x, z), as in our grid, and height is left to the exact tests.
/// </summary>
internal sealed class AetherPeer : IPeerTree
{
    private DynamicTree<Collider> _tree = null!;
    private readonly BroadPhaseQueryCallback _onQuery;
    private readonly BroadPhaseRayCastCallback _onRay;

    // The query in flight, read by the callbacks (made once, so a query allocates nothing).
    private List<Collider> _hits = null!;
    private Vector3 _center, _half;
    private Vector3 _o, _d, _invD;
    private float _length;
    private Collider? _best;
    private float _bestT;

    public AetherPeer()
    {
        _onQuery = OnQuery;
        _onRay = OnRay;
    }

    public string Name => "aether2d";

    public void Build(IReadOnlyList<Collider> colliders)
    {
        _tree = new DynamicTree<Collider>();
        foreach (var c in colliders)
        {
            var box = new AABB(new AVector2(c.boundsMin.X, c.boundsMin.Z), new AVector2(c.boundsMax.X, c.boundsMax.Z));
            int id = _tree.AddProxy(ref box);
            _tree.SetUserData(id, c);
        }
    }

    public void Overlap(Vector3 center, Vector3 halfExtents, List<Collider> hits)
    {
        hits.Clear();
        _hits = hits;
        _center = center;
        _half = halfExtents;
        var box = new AABB(new AVector2(center.X - halfExtents.X, center.Z - halfExtents.Z), new AVector2(center.X + halfExtents.X, center.Z + halfExtents.Z));
        _tree.Query(_onQuery, ref box);
    }

    private bool OnQuery(int proxyId)
    {
        var c = _tree.GetUserData(proxyId);
        if (PeerTests.BoxTouches(c, _center, _half)) _hits.Add(c);
        return true;
    }

    public Collider? Ray(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        _o = origin; _d = direction; _invD = Vector3.One / direction;
        _length = maxDistance;
        _best = null;
        _bestT = maxDistance;
        var end = origin + direction * maxDistance;
        var input = new RayCastInput { Point1 = new AVector2(origin.X, origin.Z), Point2 = new AVector2(end.X, end.Z), MaxFraction = 1 };
        _tree.RayCast(_onRay, ref input);
        distance = _bestT;
        return _best;
    }

    // The fraction runs along the ground-plane shadow of the ray, which is the distance over the length.
    private float OnRay(ref RayCastInput input, int proxyId)
    {
        var c = _tree.GetUserData(proxyId);
        return PeerTests.Consider(c, _o, _d, _invD, ref _best, ref _bestT) ? _bestT / _length : -1;
    }
}
