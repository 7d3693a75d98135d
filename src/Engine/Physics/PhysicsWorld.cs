// The world's collider state and its settings; registration, triggers, queries and the test references sit beside it in PhysicsWorld.*.cs.

namespace Shadowline.Engine;

/// <summary>
/// Colliders, trigger tracking and queries of one world.
/// <para>
/// Colliders join when they go live (enabled on an active object) and leave when they stop; every
/// joining gets a new registration number, and results come in that order. World-space shapes are
/// cached and rebuilt only when a transform moved: every physics step checks all colliders, a query
/// checks them only after some transform changed since the last check. Changing a collider's own
/// size fields therefore shows in queries after the next physics step or the next move of anything.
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
    private int _bodyEpoch;
    private int _stamp;

    // Colliders whose transform changed since they were last brought up to date; queries sync only these.
    private readonly List<Collider> _moved = new(64);
    private int _syncedBodyEpoch;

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
