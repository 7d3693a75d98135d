using System.Collections.Concurrent;
using System.Reflection;

namespace Shadowline.Engine;

/// <summary>Finds and binds the operation a button calls. Lookups are cached per type and name.</summary>
internal static class ButtonBinding
{
    private sealed record Candidates(MethodInfo? none, MethodInfo? text, string? error);

    // By type, then name: dictionaries of reference types share the runtime's precompiled code, so the
    // first scene read does not wait for the JIT to compile a dictionary for a tuple key.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Candidates>> Cache = new();

    /// <summary>Null and the method to call, or what is wrong with the binding.</summary>
    public static string? Find(Type type, string operation, string? argument, out MethodInfo? method)
    {
        var byName = Cache.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Candidates>(StringComparer.Ordinal));
        var c = byName.GetOrAdd(operation, static (op, t) => Look(t, op), type);
        method = null;
        if (c.error is not null) return c.error;
        // With an argument the string form is the natural reading; without one the bare form is.
        method = argument is not null ? c.text ?? c.none : c.none ?? c.text;
        return null;
    }

    private static Candidates Look(Type type, string operation)
    {
        MethodInfo? none = null, text = null;
        bool any = false;
        // By name: the runtime makes method objects for this name only, not for every public method of the type.
        foreach (var member in type.GetMember(operation, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public))
        {
            if (member is not MethodInfo m || m.IsGenericMethodDefinition) continue;
            any = true;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(string) && !ps[0].IsOut && !ps[0].ParameterType.IsByRef) text ??= m;
        }
        if (none is not null || text is not null) return new Candidates(none, text, null);
        if (any) return new Candidates(null, null, $"operation '{operation}' on {type.Name} must take nothing or one string");
        var names = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.DeclaringType != typeof(object) && !m.IsSpecialName)
            .Select(m => m.Name).Distinct();
        var hint = NearMiss.Suggest(operation, names);
        return new Candidates(null, null, $"{type.Name} has no public operation '{operation}'{(hint is null ? "" : $" — did you mean '{hint}'?")}");
    }

    /// <summary>A delegate that calls the method on the target, reading the button's argument at each click.</summary>
    public static Action Bind(MethodInfo method, Component target, Button button)
    {
        bool takesText = method.GetParameters().Length == 1;
        if (method.ReturnType == typeof(void))
        {
            if (!takesText) return method.CreateDelegate<Action>(target);
            var call = method.CreateDelegate<Action<string>>(target);
            return () => call(button.argument ?? "");
        }
        // An operation that happens to return something: the value is of no use to a click.
        return takesText
            ? () => Unwrap(method, target, [button.argument ?? ""])
            : () => Unwrap(method, target, null);
    }

    private static void Unwrap(MethodInfo m, object target, object?[]? args)
    {
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }
}

/// <summary>Near-miss suggestions for misspelt names in content.</summary>
internal static class NearMiss
{
    /// <summary>The closest candidate within an edit distance of 2 (ignoring case first), or null.</summary>
    public static string? Suggest(string wrong, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var c in candidates)
        {
            int d = string.Equals(c, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, c);
            if (d < bestDistance) { best = c; bestDistance = d; }
        }
        return best;
    }

    public static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 2) return 3;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
