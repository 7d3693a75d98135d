/*
 * Checks how Loader, the store of progress that outlives scene loads, moves values between the
 * preferences and its fields. The constructor builds a world over empty in-memory preferences; a
 * test fills in keys, calls GameBoot.Launch and then steps frames. Timing is the main subject:
 * some fields are read when the Loader is created, while the scene switch, the default speed and
 * caption, and the unlock flags arrive with a frame. Loader.Instance is static and shared, so
 * Dispose tears the world down after each test.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Progress;

public class LoaderTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();
    private readonly World _world;
    private readonly LogCapture _log = new();

    public LoaderTests()
    {
        _world = GameBoot.CreateWorld(Fixtures.BuildList(), _prefs);
    }

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The keys that a first launch must leave unwritten. A new key has to be added here to be
    /// covered by that check.
    /// </summary>
    private static readonly string[] AllKeys =
    [
        Loader.KeyScore, Loader.KeyMoveSpeed, Loader.KeyMute, Loader.KeyReview, Loader.KeyText, Loader.KeyActiveScene,
        Loader.KeySelectedCharecter, Loader.KeyTiger, Loader.KeyGreen, Loader.KeyBlue, Loader.KeyGrey,
        Loader.KeyHeadphone, Loader.KeyHeadgear, Loader.KeyReward,
    ];

    [Fact]
    public void First_launch_on_an_empty_store_goes_to_level_26_with_defaults_and_writes_nothing()
    {
        GameBoot.Launch(_world);
        var store = Loader.Instance;
        Assert.True(store.Exists());
        Assert.Equal("", store.text); // the offer text comes with the first frame
        _world.Step(1 / 60f);

        // With no ActiveScene key the launch picks scene 26, not scene 0 or 1.
        Assert.Equal(26, _world.Scenes.activeSceneIndex);
        Assert.Same(store, Loader.Instance);
        Assert.True(store.gameObject.Exists()); // survived the load
        Assert.Equal(0, store.score);
        Assert.Equal(0, store.vibration);
        Assert.Equal(0, store.review);
        Assert.Equal(2.7f, store.moveSpeed);
        Assert.Equal("Watch the video and increase speed by .2x", store.text);
        // HasKey tells an absent key from a stored default, which a read of the value could not.
        foreach (var key in AllKeys) Assert.False(_prefs.HasKey(key), key);
    }

    [Fact]
    public void Stored_progress_is_read_on_creation_before_the_stored_level_loads()
    {
        _prefs.SetInt("Score", 750);
        _prefs.SetInt("ActiveScene", 7);
        _prefs.SetInt("Mute", 1);
        _prefs.SetInt("Review", 1);
        _prefs.SetString("Text", "stored caption");
        _prefs.SetFloat("movespeed", 3.1f);
        GameBoot.Launch(_world);
        var store = Loader.Instance!;
        // These fields are checked before any frame has run, so they must have been filled during
        // the launch itself.
        Assert.Equal(750, store.score);
        Assert.Equal(1, store.vibration);
        Assert.Equal(1, store.review);
        Assert.Equal(3.1f, store.moveSpeed);
        Assert.Equal(0, _world.Scenes.activeSceneIndex); // the switch waits for the next frame
        _world.Step(1 / 60f);
        Assert.Equal(7, _world.Scenes.activeSceneIndex);
        Assert.Equal("stored caption", store.text);
    }

    [Theory]
    [InlineData(0f, "kept?", 2.7f, "Watch the video and increase speed by .2x")]
    [InlineData(2.7f, "anything stored", 2.7f, "Watch the video and increase speed by .2x")]
    [InlineData(2.9f, "Watch the video and increase speed by .2x", 2.9f, "Watch the video and increase speed by .2x")]
    [InlineData(3.5f, "max speed", 3.5f, "max speed")]
    public void First_frame_defaults_follow_the_stored_speed_exactly(float stored, string storedText, float speed, string text)
    {
        // The first row leaves the key out, to stand for a player without a stored speed.
        if (stored != 0f) _prefs.SetFloat("movespeed", stored);
        _prefs.SetString("Text", storedText);
        GameBoot.Launch(_world);
        _world.Step(1 / 60f);
        // A missing speed becomes 2.7, and at 2.7 the offer caption replaces whatever text was
        // stored. At 2.9 or 3.5 the stored caption stays.
        Assert.Equal(speed, Loader.Instance!.moveSpeed);
        Assert.Equal(text, Loader.Instance.text);
        Assert.Equal(stored, _prefs.GetFloat("movespeed", 0f)); // the default is not stored
    }

    [Fact]
    public void A_second_loader_leaves_the_claimed_one_the_store_and_the_scene_alone()
    {
        _prefs.SetInt("ActiveScene", 3);
        GameBoot.Launch(_world);
        _world.Step(1 / 60f);
        var first = Loader.Instance!;
        first.score = 1234;
        // The key now differs from the live score, so a Loader that read or wrote the score would
        // show up as 99 or 1234 in the wrong place.
        _prefs.SetInt("Score", 99);

        _world.Scenes.LoadScene(0); // the shop scene brings its own copy
        // The first frame makes the switch; the second gives the new copy time to act. If it acted
        // on the stored level, scene 3 would replace scene 0.
        _world.Step(1 / 60f);
        _world.Step(1 / 60f);

        Assert.Equal(0, _world.Scenes.activeSceneIndex);
        Assert.Same(first, Loader.Instance);
        Assert.Equal(1234, first.score);
        var loaders = new List<Loader>();
        _world.FindComponents(loaders);
        Assert.Equal(2, loaders.Count);
        // The copy is alive as a component but is not the instance, so it is found by reference.
        var copy = loaders.Single(l => !ReferenceEquals(l, first));
        Assert.True(copy.Exists());
        Assert.Equal(0, copy.score); // read nothing on creation
        Assert.Equal(99, _prefs.GetInt("Score"));
    }

    [Theory]
    [InlineData(26, 1)]
    [InlineData(25, 25)]
    [InlineData(24, 25)]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    [InlineData(12, 13)]
    public void SaveScene_stores_the_level_after_the_active_scene(int active, int stored)
    {
        _prefs.SetInt("ActiveScene", 1);
        GameBoot.Launch(_world);
        // LoadNow switches without waiting for a frame, so SaveScene already sees the new active
        // scene.
        _world.Scenes.LoadNow(active);
        Loader.Instance!.SaveScene();
        // The next level is the active index plus one, with two exceptions: 25 repeats itself, and
        // 26, the first-launch level, leads to 1.
        Assert.Equal(stored, _prefs.GetInt("ActiveScene"));
    }

    [Fact]
    public void Launching_straight_into_a_level_still_claims_the_store_and_leaves_the_stored_level_alone()
    {
        _prefs.SetInt("ActiveScene", 7);
        GameBoot.Launch(_world, level: 12);
        _world.Step(1 / 60f);
        // The level argument wins over the stored 7 for this launch and does not overwrite it.
        Assert.Equal(12, _world.Scenes.activeSceneIndex);
        Assert.True(Loader.Instance.Exists());
        Assert.True(AnalyticsManager.myAnalyticsManager.Exists());
        Assert.Equal(7, _prefs.GetInt("ActiveScene"));
    }

    // Above the list: the level that repeats; below it: the first-launch level. The value is repaired once.
    [Theory]
    [InlineData(999, 25)]
    [InlineData(27, 25)]
    [InlineData(int.MaxValue, 25)]
    [InlineData(-5, 26)]
    [InlineData(int.MinValue, 26)]
    public void A_stored_level_outside_the_build_loads_the_nearest_real_level_and_is_repaired_with_one_warning(int stored, int expected)
    {
        // Scene 26 is the highest index in the build, so 27 is the first value too high and takes
        // the repeating level 25. Negative values take 26.
        _prefs.SetInt("ActiveScene", stored);
        GameBoot.Launch(_world);
        _world.Step(1 / 60f);
        Assert.Equal(expected, _world.Scenes.activeSceneIndex);
        Assert.Equal(expected, _prefs.GetInt("ActiveScene"));
        // Assert.Single fails on a second warning or error, so the repair must be reported exactly
        // once.
        var line = Assert.Single(_log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The warning has to name the bad value; the invariant culture keeps the minus sign of -5
        // the same on every machine.
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Text);

        // The next launch finds a value it can use and says nothing.
        _log.Lines.Clear();
        // Loading again through the same Loader reads the repaired key, which is now within the
        // build.
        Loader.Instance!.LoadScene();
        _world.Step(1 / 60f);
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Pairs each operation with the key it writes and the field that later shows it. The names
    /// come from nameof, so renaming a method cannot leave a stale string behind.
    /// </summary>
    public static TheoryData<string, string, Func<Loader, int>> Polled => new()
    {
        { nameof(Loader.Unlock1), "Tiger", l => l.unlockedcharecter1 },
        { nameof(Loader.Unlock2), "Green", l => l.unlockedcharecter2 },
        { nameof(Loader.Unlock3), "Blue", l => l.unlockedcharecter3 },
        { nameof(Loader.Unlock4), "Grey", l => l.unlockedcharecter4 },
        { nameof(Loader.Unlock5), "Headphone", l => l.unlockedcharecter5 },
        { nameof(Loader.Unlock6), "Headgear", l => l.unlockedcharecter6 },
        { nameof(Loader.vibrationSave), "Mute", l => l.vibration },
    };

    [Theory]
    [MemberData(nameof(Polled))]
    public void Unlocks_and_the_vibration_toggle_reach_their_field_on_the_next_frame(string operation, string key, Func<Loader, int> field)
    {
        GameBoot.Launch(_world);
        _world.Step(1 / 60f);
        var store = Loader.Instance!;
        // The method is looked up by name and must be public, without overloads and without
        // parameters.
        typeof(Loader).GetMethod(operation)!.Invoke(store, null);
        Assert.Equal(1, _prefs.GetInt(key));
        // The operation writes the key alone; the field keeps its old value until the next frame
        // reads the key back.
        Assert.Equal(0, field(store));
        _world.Step(1 / 60f);
        Assert.Equal(1, field(store));
    }

    [Fact]
    public void Save_operations_write_single_keys_and_SaveReview_leaves_review_alone()
    {
        GameBoot.Launch(_world);
        var store = Loader.Instance!;
        // Each save method copies one field to its key, so the field has to be set first.
        // StartGame is the one that stores the selected character.
        store.score = 42; store.ScoreSave();
        store.moveSpeed = 3.3f; store.MovespeedSave();
        store.text = "t"; store.SaveText();
        store.selectedCharecter = 4; store.StartGame();
        store.SaveReview();
        store.vibrationSave(); store.vibrationSave1();
        Assert.Equal(42, _prefs.GetInt("Score"));
        Assert.Equal(3.3f, _prefs.GetFloat("movespeed"));
        Assert.Equal("t", _prefs.GetString("Text"));
        Assert.Equal(4, _prefs.GetInt("selectedCharecter"));
        Assert.Equal(1, _prefs.GetInt("Review"));
        // The second call undoes the first by storing 0. The fallback of -1 shows that the 0 is a
        // stored value and not a missing key.
        Assert.Equal(0, _prefs.GetInt("Mute", -1));
        // SaveReview writes 1 to the key, but the field is left as it was read at launch.
        Assert.Equal(0, store.review);
    }
}
