namespace Shadowline.Engine;

/// <summary>Progression statuses as the analytics record stores them.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The analytics service: level progression and one-off design events.</summary>
public interface IAnalytics
{
    /// <summary>Begins a session; events sent before it still count.</summary>
    void Start();

    void ProgressionEvent(ProgressionStatus status, string name);

    void DesignEvent(string name);
}

/// <summary>Drops every event; used when a world has no analytics service.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public static readonly NullAnalytics Instance = new();

    private NullAnalytics() { }

    public void Start() { }
    public void ProgressionEvent(ProgressionStatus status, string name) { }
    public void DesignEvent(string name) { }
}
