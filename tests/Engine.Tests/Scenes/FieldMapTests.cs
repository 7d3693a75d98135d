using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

/// <summary>Which member a name in a file sets: public fields, then public settable properties, then marked private fields.</summary>
public class FieldMapTests
{
#pragma warning disable CS0649, CS0169, IDE0044, IDE0051 // members set through reflection only
    public class Base
    {
        public float speed;
        public int Level { get; set; }
        public string Shown { get; set; } = "";
        [SceneField] private float _secret;
        public readonly int locked = 1;
        public float Secret => _secret;
    }

    public sealed class Derived : Base
    {
        // Hides the base's settable property with a read-only one: a file cannot set it any more.
        public new string Shown => "derived";
        public new int Level { get; set; }
        [SceneField] private int _wiring;
        private int _unmarked;
        public int Wiring => _wiring;
    }
#pragma warning restore CS0649, CS0169, IDE0044, IDE0051

    [Theory]
    [InlineData("speed", typeof(float), true)]
    [InlineData("Level", typeof(int), true)]
    [InlineData("Shown", null, false)]
    [InlineData("_secret", typeof(float), true)]
    [InlineData("_wiring", typeof(int), true)]
    [InlineData("_unmarked", null, false)]
    [InlineData("locked", null, false)]
    [InlineData("Secret", null, false)]
    [InlineData("Speed", null, false)]
    [InlineData("nothing", null, false)]
    public void A_name_finds_the_member_a_file_may_set(string name, Type? type, bool found)
    {
        var map = FieldMap.For(typeof(Derived));
        Assert.Equal(found, map.TryGet(name, out var slot));
        if (found) Assert.Equal(type, slot.Type);
        Assert.Equal(found, map.Names.Contains(name));
    }

    [Fact]
    public void The_found_members_receive_the_value_the_most_derived_one_when_hidden()
    {
        var map = FieldMap.For(typeof(Derived));
        var d = new Derived();
        foreach (var (name, value) in new (string, object)[] { ("speed", 1.5f), ("Level", 3), ("_secret", 2.5f), ("_wiring", 7) })
        {
            Assert.True(map.TryGet(name, out var slot), name);
            slot.Set(d, value);
        }
        // The derived type's Level, not the one it hides.
        Assert.Equal((1.5f, 3, 0, 2.5f, 7), (d.speed, d.Level, ((Base)d).Level, d.Secret, d.Wiring));
    }
}
