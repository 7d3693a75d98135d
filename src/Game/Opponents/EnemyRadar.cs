using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>Keeps, every frame, the nearest object tagged "Guard" to its own object.</summary>
public sealed class EnemyRadar : Component
{
    // Refilled by every search; a list, so the per-frame search allocates nothing.
    private readonly List<GameObject> multipleEnemys = new(16);
    public Transform? closestEnemy;

    public override void OnStart() => closestEnemy = null;

    public override void OnFrame() => closestEnemy = getClosetEnemy();

    public Transform? getClosetEnemy()
    {
        multipleEnemys.Clear();
        world.FindAllWithTag(Tags.Guard, multipleEnemys);
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var here = transform.position;
        for (int i = 0; i < multipleEnemys.Count; i++)
        {
            var t = multipleEnemys[i].transform;
            float d = System.Numerics.Vector3.Distance(here, t.position);
            // Strict: of equally near guards the first found wins.
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }
}
