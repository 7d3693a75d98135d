using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The death overlay's revive button target. The overlay comes from the shared level screen, which
/// cannot name a level's hero, so the button calls this and it hands on to the hero whose
/// <c>canvasRestart</c> is this overlay.
/// </summary>
public sealed class DeathOverlay : Component
{
    private Movementtest? _hero;

    /// <summary>The hero this overlay belongs to, or none when the level has not wired it.</summary>
    public Movementtest? Hero
    {
        get
        {
            if (_hero.Exists() && _hero.canvasRestart == gameObject) return _hero;
            _hero = null;
            var objects = world.Objects;
            for (int i = 0; i < objects.Count && _hero is null; i++)
            {
                var m = objects[i].GetComponent<Movementtest>();
                if (m.Exists() && m.canvasRestart == gameObject) _hero = m;
            }
            return _hero;
        }
    }

    public void revive()
    {
        var hero = Hero ?? throw new InvalidOperationException($"The death overlay '{gameObject.name}' is not any hero's canvasRestart.");
        hero.revive();
    }
}
