using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The first launch's hint stops: meeting a volume tagged "Pannel1".."Pannel4" shows a hint panel,
/// stops the hero for a fixed wait and lets it walk again afterwards. Sits on an object that moves
/// with the hero. The routines are never cancelled, so stops met in quick succession overlap and each
/// hands the right to move back when its own wait ends.
/// </summary>
public sealed class Tutorail : Component
{
    public const string Tag1 = "Pannel1", Tag2 = "Pannel2", Tag3 = "Pannel3", Tag4 = "Pannel4";

    public Movementtest? Movementtest;
    public GameObject? Pannel1;
    public GameObject? Pannel2;
    public GameObject? Pannel3;
    public GameObject? Pannel4;
    public Animator? anim;

    public override void OnStart()
    {
        // Pannel2 keeps the scene's state: it is the hint that may be up when the level begins.
        SetActive(Pannel1, false);
        SetActive(Pannel3, false);
        SetActive(Pannel4, false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.gameObject;
        // Each tag on its own test, as the stops were laid out; "Pannel3" brings back the first hint.
        if (o.CompareTag(Tag1)) { Stop(hide: Pannel2, show: Pannel1); StartRoutine((_move ??= new(Move)).Next(4f)); }
        if (o.CompareTag(Tag2)) { Stop(hide: null, show: Pannel3); StartRoutine((_move1 ??= new(Move1)).Next(2f)); }
        if (o.CompareTag(Tag3)) { Stop(hide: null, show: Pannel1); StartRoutine((_move2 ??= new(Move2)).Next(4f)); }
        if (o.CompareTag(Tag4)) { Stop(hide: null, show: Pannel4); StartRoutine((_move3 ??= new(Move3)).Next(4f)); }
    }

    // One reusable body per stop's end, so a stop met again (a replayed lap, a retry) allocates nothing.
    private RepeatRoutine? _move, _move1, _move2, _move3;

    private void Stop(GameObject? hide, GameObject? show)
    {
        if (hide is not null) SetActive(hide, false);
        SetActive(show, true);
        if (Movementtest.Exists()) Movementtest.isMovable = false;
        if (anim.Exists()) anim.SetBool(AnimParams.Walking, false);
    }

    private void Move() => Release(Pannel1, panelBeforeWalk: true);
    private void Move1() => Release(Pannel3, panelBeforeWalk: true);
    private void Move2() => Release(Pannel1, panelBeforeWalk: true);
    private void Move3() => Release(Pannel4, panelBeforeWalk: false);

    private void Release(GameObject? panel, bool panelBeforeWalk)
    {
        if (Movementtest.Exists()) Movementtest.isMovable = true;
        if (panelBeforeWalk) SetActive(panel, false);
        if (anim.Exists()) anim.SetBool(AnimParams.Walking, true);
        if (!panelBeforeWalk) SetActive(panel, false);
    }

    private static void SetActive(GameObject? o, bool on)
    {
        if (o.Exists()) o.SetActive(on);
    }
}
