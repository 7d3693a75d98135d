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

    private readonly record struct Hook(string Name, Type[] Args, Moments Flag);

    private static readonly Hook[] Known =
    [
        new(nameof(Component.OnCreate), Type.EmptyTypes, Moments.Create),
        new(nameof(Component.OnEnable), Type.EmptyTypes, Moments.Enable),
        new(nameof(Component.OnDisable), Type.EmptyTypes, Moments.Disable),
        new(nameof(Component.OnStart), Type.EmptyTypes, Moments.Start),
        new(nameof(Component.OnFrame), Type.EmptyTypes, Moments.Frame),
        new(nameof(Component.OnPhysicsStep), Type.EmptyTypes, Moments.PhysicsStep),
        new(nameof(Component.OnTriggerEnter), [typeof(Collider)], Moments.TriggerEnter),
        new(nameof(Component.OnTriggerStay), [typeof(Collider)], Moments.TriggerStay),
        new(nameof(Component.OnTriggerExit), [typeof(Collider)], Moments.TriggerExit),
        new(nameof(Component.OnFocusChanged), [typeof(bool)], Moments.Focus),
        new(nameof(Component.OnDestroy), Type.EmptyTypes, Moments.Destroy),
    ];

    /// <summary>The moments of a type: from the compiled tables when they have it, else by asking reflection
    /// for each moment's method (eleven look-ups per type on a first load).</summary>
    public static Moments Of(Type type) => (Moments)Cache.GetOrAdd(type, static t =>
        SceneBindings.MomentsOf(t) is int compiled and >= 0 ? (Moments)compiled : Reflect(t));

    internal static Moments Reflect(Type t)
    {
        var result = Moments.None;
        foreach (var (name, args, flag) in Known)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, args);
            if (m is not null && m.DeclaringType != typeof(Component)) result |= flag;
        }
        return result;
    }
}
