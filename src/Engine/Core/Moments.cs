using System.Collections.Concurrent;
using System.Reflection;

namespace Shadowline.Engine;

/// <summary>The moments a component type overrides; the world calls only those.</summary>
[Flags]
internal enum Moments
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Frame = 1 << 4,
    PhysicsStep = 1 << 5,
    TriggerEnter = 1 << 6,
    TriggerStay = 1 << 7,
    TriggerExit = 1 << 8,
    Focus = 1 << 9,
    Destroy = 1 << 10,
    AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
}

internal static class MomentTable
{
    // Boxed: a dictionary of reference types shares the runtime's precompiled code, so the first
    // component added does not wait for the JIT to compile one for this enum.
    private static readonly ConcurrentDictionary<Type, object> Cache = new();

    private static readonly (string Name, Type[] Args, Moments Flag)[] Known =
    [
        (nameof(Component.OnCreate), Type.EmptyTypes, Moments.Create),
        (nameof(Component.OnEnable), Type.EmptyTypes, Moments.Enable),
        (nameof(Component.OnDisable), Type.EmptyTypes, Moments.Disable),
        (nameof(Component.OnStart), Type.EmptyTypes, Moments.Start),
        (nameof(Component.OnFrame), Type.EmptyTypes, Moments.Frame),
        (nameof(Component.OnPhysicsStep), Type.EmptyTypes, Moments.PhysicsStep),
        (nameof(Component.OnTriggerEnter), [typeof(Collider)], Moments.TriggerEnter),
        (nameof(Component.OnTriggerStay), [typeof(Collider)], Moments.TriggerStay),
        (nameof(Component.OnTriggerExit), [typeof(Collider)], Moments.TriggerExit),
        (nameof(Component.OnFocusChanged), [typeof(bool)], Moments.Focus),
        (nameof(Component.OnDestroy), Type.EmptyTypes, Moments.Destroy),
    ];

    public static Moments Of(Type type) => (Moments)Cache.GetOrAdd(type, static t =>
    {
        var result = Moments.None;
        foreach (var (name, args, flag) in Known)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, args);
            if (m is not null && m.DeclaringType != typeof(Component)) result |= flag;
        }
        return result;
    });
}
