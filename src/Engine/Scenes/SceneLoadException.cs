namespace Shadowline.Engine;

/// <summary>
/// Every fault in a content file: bad JSON, an unknown type or field, a value of the wrong kind, a
/// dangling reference, a bad button binding, a missing file. The message names the file, the object
/// and the field, so it can be shown as is.
/// </summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>The file, relative to the content folder where possible.</summary>
    public string File { get; }
    /// <summary>The object's id (and name), if the fault is inside one.</summary>
    public string? Object { get; }
    /// <summary>"Type.field" or the entry key, if the fault is in one.</summary>
    public string? Field { get; }
    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    public SceneLoadException(string file, string? obj, string? field, string problem, Exception? inner = null)
        : base(Format(file, obj, field, problem), inner)
    {
        File = file;
        Object = obj;
        Field = field;
        Problem = problem;
    }

    private static string Format(string file, string? obj, string? field, string problem)
    {
        var s = file;
        if (obj is not null) s += $": object {obj}";
        if (field is not null) s += $": {field}";
        return $"{s}: {problem}";
    }
}
