namespace Shadowline.Engine;

/// <summary>Named bool parameters that drive a model's motion (see <see cref="PoseDriver"/>).</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Grows whenever a parameter changes value, so drivers can tell cheaply.</summary>
    public int version { get; private set; }

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        version++;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public IEnumerable<KeyValuePair<string, bool>> Parameters => _bools;
}
