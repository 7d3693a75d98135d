/*
 * Checks the ZoneScaler components, which set the scale of a hazard tagged Circle as it enters,
 * stays in or leaves their trigger box. The zones stand still while a test places the hazard along
 * the x axis and steps the world, so the callbacks come from the world's own overlap checks. The
 * tests begin with a step at x = -5, clear of the zones, so that the next move inside counts as an
 * entry.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.LevelScripting;

public class ZoneScalerTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Component type, inside scale, outside scale, and whether the zone sets the inside scale
    /// again while the hazard stays. Scale21 is the one row that does not.
    /// </summary>
    public static TheoryData<Type, Vector3, Vector3, bool> Members => new()
    {
        { typeof(Scale), new(-1.89f, 0.08f, 0.16f), new(-5.5f, 0.08f, 0.16f), true },
        { typeof(Scale13), new(1f, 1f, 4.352981f), new(1f, 1f, 6f), true },
        { typeof(Scale21), new(1f, 1f, 3.4095814f), new(1f, 1f, 5.938175f), false },
        { typeof(Scale22), new(-1.7f, 0.08f, 0.16f), new(-3.5f, 0.08f, 0.16f), true },
        { typeof(Scale25), new(-2f, 0.07f, 0.15f), new(-4.02f, 0.07f, 0.15f), true },
        { typeof(Scalesecond22), new(-2.9723055f, 0.08f, 0.16f), new(-4.6f, 0.08f, 0.16f), true },
        { typeof(Scalesecond25), new(-2f, 0.07f, 0.15f), new(-3.3f, 0.07f, 0.15f), true },
    };

    private ZoneScaler Zone(Type type, float x = 0)
    {
        var o = _world.CreateObject(type.Name);
        o.transform.position = new Vector3(x, 0, 0);
        o.AddComponent<BoxCollider>().isTrigger = true;
        // The type is known only at run time, so the component is made by reflection and needs a
        // public parameterless constructor.
        return (ZoneScaler)o.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>A hazard that slides along x, one unit per physics step.</summary>
    private GameObject Hazard(string tag, float x, Vector3 scale)
    {
        var o = _world.CreateObject("Hazard");
        o.tag = tag;
        o.transform.position = new Vector3(x, 0, 0);
        o.transform.localScale = scale;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(0.1f, 0.1f, 0.1f);
        o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>
    /// Sets the position outright, so a test can jump any distance, then runs one 0.02 s step in
    /// which the world notices the new overlap.
    /// </summary>
    private void Step(GameObject hazard, float x)
    {
        hazard.transform.position = new Vector3(x, 0, 0);
        _world.Step(0.02f);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_member_sets_its_inside_scale_on_entry_and_its_outside_scale_on_exit(Type type, Vector3 inside, Vector3 outside, bool stay)
    {
        var zone = Zone(type);
        Assert.Equal((inside, outside, stay), (zone.InsideScale, zone.OutsideScale, zone.HandlesStay));
        // A scale that no zone in the table uses, so finding it unchanged shows that nothing has
        // written to the hazard yet.
        var start = new Vector3(7, 7, 7);
        var h = Hazard(Tags.Circle, -5, start);
        Step(h, -5);
        Assert.Equal(start, h.transform.localScale);
        Step(h, 0);
        Assert.Equal(inside, h.transform.localScale);

        // Something else changes the scale while inside: only members that handle staying put it back.
        var meddled = new Vector3(2, 2, 2);
        h.transform.localScale = meddled;
        // A shift of 0.01 leaves the hazard inside, so this step brings a stay and not a second
        // entry.
        Step(h, 0.01f);
        Assert.Equal(stay ? inside : meddled, h.transform.localScale);

        Step(h, 5);
        Assert.Equal(outside, h.transform.localScale);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Untagged")]
    [InlineData("circle")]
    public void Anything_not_tagged_Circle_passes_through_unchanged(string tag)
    {
        // Neither of Scale's two values equals the hazard's starting scale of one, so a write on
        // entry or exit would show.
        Zone(typeof(Scale));
        var h = Hazard(tag, -5, Vector3.One);
        Step(h, -5);
        Step(h, 0);
        Step(h, 5);
        Assert.Equal(Vector3.One, h.transform.localScale);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_zones_sets_its_outside_scale_until_the_other_one_puts_its_inside_scale_back()
    {
        var a = Zone(typeof(Scale22), x: 0);
        var b = Zone(typeof(Scalesecond22), x: 0.8f);
        var h = Hazard(Tags.Circle, -5, Vector3.One);
        Step(h, -5);
        Step(h, 0.4f);                // inside both
        Step(h, 0.9f);                // leaves a, still inside b: a's exit is sent
        var afterExit = h.transform.localScale;
        // Either value is accepted because b's stay may run before or after a's exit within the
        // same step. The test relies only on the step after it, where b's stay comes with no exit
        // to compete with.
        Assert.True(afterExit == a.OutsideScale || afterExit == b.InsideScale);
        Step(h, 0.95f);               // b's stay sets its inside scale again
        Assert.Equal(b.InsideScale, h.transform.localScale);
    }
}
