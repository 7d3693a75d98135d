/*
 * A collider tagged Player entering the volume brings up the images and panel, and the choice is
 * then settled by one of the Destroycam methods, which share Remove for the teardown.
 */
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A volume that offers a choice of three camera rigs; each button removes one rig with its surface.</summary>
public sealed class CameraDestroy : Component
{
    [SceneField] internal Image? customImage;
    [SceneField] internal Image? customImage2;
    [SceneField] internal Image? customImage3;
    public GameObject? pannel;
    public GameObject? cam;
    public GameObject? cam2;
    public GameObject? cam3;
    public GameObject? plane;
    public GameObject? plane2;
    public GameObject? plane3;
    public GameObject? cube;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        // Each field is checked on its own, so one left unset or already destroyed doesn't stop
        // the others from showing.
        if (customImage.Exists()) customImage.enabled = true;
        if (customImage2.Exists()) customImage2.enabled = true;
        if (customImage3.Exists()) customImage3.enabled = true;
        if (pannel.Exists()) pannel.SetActive(true);
    }

    /// <summary>
    /// Method numbers trail the field numbers by one: Destroycam1 removes cam2 and plane2.
    /// </summary>
    public void Destroycam() => Remove(cam, plane);
    public void Destroycam1() => Remove(cam2, plane2);
    public void Destroycam2() => Remove(cam3, plane3);

    private void Remove(GameObject? rig, GameObject? surface)
    {
        Destroy(rig);
        Destroy(surface);
        // Shared by the three choices, so it goes whichever rig is picked.
        Destroy(cube);
        RunActions.SetFollow(world, true);
    }
}
