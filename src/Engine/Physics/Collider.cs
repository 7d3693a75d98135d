namespace Shadowline.Engine;

/// <summary>Base of every collider shape; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
