// The world's collider state and its settings; registration, triggers, queries and the test references sit beside it in PhysicsWorld.*.cs.

namespace Shadowline.Engine;

/// <summary>
/// Colliders, trigger tracking and queries of one world.
/// <para>
/// Colliders join when they go live (enabled on an active object) and leave when they stop; every
/// joining gets a new registration number, and results come in that order. World-space shapes are
/// cached and rebuilt only for colliders on the moved list: a transform puts its subtree's colliders
/// there when it first changes, a collider puts itself there when one of its sizes is set, and a
/// body coming or going puts the colliders below it there. Steps and queries sync that list alone,
/// so their cost follows what changed, not how many colliders there are.
/// </para>
/// <para>
/// Trigger tracking, once per physics step: colliders with a live <see cref="Rigidbody"/> on their
/// object or an ancestor are tested against all others (not against colliders of the same body);
/// a touching pair with a trigger on either side is reported enter / stay / exit, in the order of
/// its colliders' registration numbers, to both colliders' objects (and to a body's object when it
/// is an ancestor). Layers play no part in it. Reports are found first and sent afterwards, so
/// handlers may move, switch off or destroy anything, or run queries.
/// </para>
/// <para>
/// Pairs whose collider leaves (deactivated, disabled or destroyed) end silently: no exit is sent,
/// and the pair is forgotten, so a collider that comes back later starts with a fresh enter. A
/// report still waiting in the same pass for a collider that left is dropped. Destroying waits for
/// the end of the frame, so a collider destroyed from a handler still reports until then.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly BroadGrid _grid = new();

    // A level's colliders fit in the first slots; the slot arrays double when they do not.
    private const int InitialSlots = 256;

    private Collider?[] _list = new Collider?[InitialSlots];
    // Bounds and simple shapes by slot, beside the list: the sphere query settles its candidates from
    // this one packed array instead of loading each collider object.
    private SlotShape[] _shapes = new SlotShape[InitialSlots];
    private int _count, _holes;
    private long _nextOrder = 1;
    private int _stamp;

    // Colliders whose transform, sizes or body changed since they were last brought up to date:
    // steps and queries sync only these.
    private readonly List<Collider> _moved = new(64);
    // Colliders on a body (the ones the trigger pass tests), kept as bodies come and go.
    private Collider[] _bodied = new Collider[64];
    private int _bodiedCount;
    private bool _bodiedSorted = true;
    // Mesh colliders without a mesh of their own, which follow their object's filter.
    private readonly List<MeshCollider> _followers = new(8);

    // Query scratch: candidates are marked by slot, and slots run in registration order, so reading
    // the marks back gives the candidates in that order without sorting.
    private int[] _cand = new int[InitialSlots];
    private ulong[] _marks = new ulong[4];

    internal PhysicsWorld(World world)
    {
        _world = world;
        _marks = new ulong[(_list.Length + 63) / 64];
    }

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders taking part now.</summary>
    public int colliderCount => _count - _holes;
}
