using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

// The hero's answers to the volumes that stage the view: end shots, doors, wall stops and camera
// shots along the way, and everything that happens when the hero leaves a volume.
public sealed partial class Movementtest
{
    public const float WallStopSeconds = 3f;
    public const float Cube18StopRealSeconds = 2f;
    /// <summary>After a wall stop the follow camera drifts back slowly instead of snapping behind the hero.</summary>
    public const float AfterWallSmoothSpeed = 0.01f;
    public const float DoorSeconds = 0.5f;

    // Doors hinge at an edge: entry swings them open, exit turns them to their closed pose.
    public static readonly Vector3 DoorOpen = new(0, 100, 0), DoorClosed = new(0, 0, 0);
    public static readonly Vector3 Door4Open = new(0, -40, 0), Door4Closed = new(0, -90, 0);
    public static readonly Vector3 Door6Open = new(0, -15, 0), Door6Closed = new(0, -90, 0);

    // A door closing into the hero's collider opens and shuts a few times within one swing; it sounds once a swing.
    private float _nextDoorSound;

    private void DoorSound() => GameAudio.PlayEvery(world, Sfx.Door, DoorSeconds, ref _nextDoorSound);

    private void SetPieceEnter(Collider other)
    {
        var o = other.gameObject;
        switch (o.tag)
        {
            case Tags.Final:
                RunActions.DestroyAllTagged(world, Tags.Final);
                RunActions.SetFollow(world, false);
                Shot(FixedShots.Final);
                Activate(cube1);
                break;
            case Tags.Final14:
            case Tags.Cube24:
            case Tags.Cube25:
                Activate(cube1);
                RunActions.DestroyAllTagged(world, o.tag);
                RunActions.SetFollow(world, false);
                var end = FixedShots.Find(o.tag)!.Value;
                Shot(end);
                if (end.FieldOfView is float fov && Camera1.Exists()) Camera1.fieldOfView = fov;
                break;
            case Tags.Door: o.transform.TweenRotate(DoorOpen, DoorSeconds); DoorSound(); break;
            case Tags.Door4: o.transform.TweenRotate(Door4Open, DoorSeconds); DoorSound(); break;
            case Tags.Door6: o.transform.TweenRotate(Door6Open, DoorSeconds); DoorSound(); break;
            case Tags.Wall:
                RunActions.SetFollow(world, false);
                Halt();
                Shot(FixedShots.Wall);
                StartWallEnd();
                break;
            case Tags.Wall4:
                Halt();
                RunActions.SetFollow(world, false);
                Shot(FixedShots.Wall4);
                StartWallEnd();
                break;
            case Tags.Wall18:
                RunActions.SetFollow(world, false);
                Halt();
                Shot(FixedShots.Wall18);
                StartWallEnd();
                break;
            case Tags.Cube10:
                RunActions.SetFollow(world, false);
                if (Camera1.Exists()) Camera1.transform.TweenMove(FixedShots.Cube10.Position, FixedShots.Cube10.MoveSeconds);
                break;
            case Tags.Cube10_2: RunActions.SetFollow(world, true); break;
            case Tags.Cube16:
                RunActions.SetFollow(world, false);
                Shot(FixedShots.Cube16);
                break;
            case Tags.Cube18:
                RunActions.SetFollow(world, false);
                Shot(FixedShots.Cube18);
                Halt();
                _cube18End ??= new RepeatRoutine(LateCall18, realTime: true);
                StartRoutine(_cube18End.Next(Cube18StopRealSeconds));
                break;
            case Tags.Wall21:
                RunActions.SetFollow(world, false);
                Shot(FixedShots.Wall21);
                break;
        }
    }

    private void SetPieceExit(Collider other)
    {
        var o = other.gameObject;
        switch (o.tag)
        {
            case Tags.Door: o.transform.TweenRotate(DoorClosed, DoorSeconds); DoorSound(); break;
            case Tags.Door4: o.transform.TweenRotate(Door4Closed, DoorSeconds); DoorSound(); break;
            case Tags.Door6: o.transform.TweenRotate(Door6Closed, DoorSeconds); DoorSound(); break;
            case Tags.Wall or Tags.Wall4 or Tags.Wall18 or Tags.Destroy or Tags.Cube16 or Tags.Wall21:
                RunActions.SetFollow(world, true);
                break;
            case Tags.Cube10:
                // Slides on along x only; the follow camera stays off until "cube10-2".
                if (Camera1.Exists()) Camera1.transform.TweenMoveX(FixedShots.Cube10ExitX, 2f);
                break;
        }
    }

    // The stops' ends reuse their routine bodies: a stop met again (a replayed lap, a retry) allocates nothing.
    private RepeatRoutine? _wallEnd, _cube18End;

    private void StartWallEnd()
    {
        _wallEnd ??= new RepeatRoutine(LatecallWall);
        StartRoutine(_wallEnd.Next(WallStopSeconds));
    }

    /// <summary>End of a wall stop, on scaled time: a pause stretches it.</summary>
    private void LatecallWall()
    {
        isMovable = true;
        Animators.SetAll(anim, AnimParams.Walking, true);
        var follow = RunActions.FollowCamera(world);
        if (follow is not null) follow.smoothSpeed = AfterWallSmoothSpeed;
    }

    /// <summary>End of the "Cube18" stop, on real time: it ends even while time is stopped. The follow camera stays off.</summary>
    private void LateCall18()
    {
        isMovable = true;
        Animators.SetAll(anim, AnimParams.Walking, true);
    }

    private void Shot(FixedShot s)
    {
        if (!Camera1.Exists()) return;
        Camera1.transform.TweenMove(s.Position, s.MoveSeconds);
        if (s.Euler is Vector3 e) Camera1.transform.TweenRotate(e, s.TurnSeconds);
    }

    private static void Activate(GameObject? o)
    {
        if (o.Exists()) o.SetActive(true);
    }
}
