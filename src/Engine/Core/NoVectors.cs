using System.Numerics;

namespace Shadowline.Engine;

/// <summary>The one empty vector list every empty field shares. A field of the library's empty array of a
/// library type starts the JIT on the first load (that one instantiation is not precompiled anywhere).</summary>
internal static class NoVectors
{
#pragma warning disable CA1825 // see above: the library's empty array is the cost avoided here
    public static readonly Vector3[] Three = new Vector3[0];
#pragma warning restore CA1825
}
