/*
 * Checks that GameSettings reads and writes preferences within fixed limits: defaults for absent
 * keys, correction of bad stored values, its own key names, key bindings and the stepping of the
 * scales. Each test gets a fresh MemoryPreferences, since xUnit creates a new instance for each
 * one. Bad values are put into the preferences directly, past the setters, to exercise the reading
 * side.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Settings;

public class GameSettingsTests
{
    private readonly MemoryPreferences _prefs = new();

    [Fact]
    public void Defaults_are_what_the_mixer_and_window_expect_and_nothing_is_written_to_read_them()
    {
        var s = new GameSettings(_prefs);
        Assert.Equal((1f, 0.7f, 1f), (s.master, s.music, s.effects));
        Assert.False(s.fullscreen);
        Assert.True(s.vsync);
        Assert.True(s.screenShake);
        Assert.Equal(DangerPalette.Default, s.palette);
        Assert.Equal(1f, s.uiScale);
        Assert.Equal(1f, s.renderScale);
        Assert.Equal(32, s.Key(BoundAction.Walk));
        Assert.Null(s.windowRect);
        // Reading the defaults must not store them, so an untouched setting stays absent from the
        // preferences.
        Assert.False(_prefs.HasKey(GameSettings.KeyMaster));
    }

    /// <summary>
    /// A finite value is moved to the nearest limit, while NaN and infinity give the default.
    /// Render scale shows the difference: -1 becomes the minimum 0.5, but negative infinity becomes
    /// 1. It also snaps to tenths, so 0.73 reads as 0.7.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.KeyMaster, 1.7f, 1f)]
    [InlineData(GameSettings.KeyMaster, -3f, 0f)]
    [InlineData(GameSettings.KeyMusic, float.NaN, 0.7f)]
    [InlineData(GameSettings.KeyEffects, float.PositiveInfinity, 1f)]
    [InlineData(GameSettings.KeyUiScale, 9f, 1.4f)]
    [InlineData(GameSettings.KeyUiScale, float.NaN, 1f)]
    [InlineData(GameSettings.KeyRenderScale, 9f, 1f)]
    [InlineData(GameSettings.KeyRenderScale, 0.1f, 0.5f)]
    [InlineData(GameSettings.KeyRenderScale, -1f, 0.5f)]
    [InlineData(GameSettings.KeyRenderScale, 0.73f, 0.7f)]
    [InlineData(GameSettings.KeyRenderScale, float.NaN, 1f)]
    [InlineData(GameSettings.KeyRenderScale, float.NegativeInfinity, 1f)]
    public void A_stored_value_out_of_range_reads_back_in_range(string key, float stored, float expected)
    {
        _prefs.SetFloat(key, stored);
        var s = new GameSettings(_prefs);
        float read = key switch
        {
            GameSettings.KeyMaster => s.master,
            GameSettings.KeyMusic => s.music,
            GameSettings.KeyEffects => s.effects,
            GameSettings.KeyRenderScale => s.renderScale,
            _ => s.uiScale,
        };
        Assert.Equal(expected, read, 3);
    }

    [Fact]
    public void Settings_use_our_own_keys_never_the_progress_keys()
    {
        // Each value differs from its default, so every setter has something to store and a key
        // clash with the progress data would show.
        var s = new GameSettings(_prefs)
        {
            master = 0.5f, music = 0.2f, effects = 0.9f, fullscreen = true, vsync = false, screenShake = false,
            palette = DangerPalette.RedGreenSafe, uiScale = 1.2f, renderScale = 0.6f, hinted = true, windowRect = (10, 20, 500, 900),
        };
        s.Bind(BoundAction.Walk, 87);
        string[] progress = [Loader.KeyScore, Loader.KeyMoveSpeed, Loader.KeyMute, Loader.KeyReview, Loader.KeyText, Loader.KeyActiveScene,
            Loader.KeySelectedCharecter, Loader.KeyTiger, Loader.KeyGreen, Loader.KeyBlue, Loader.KeyGrey, Loader.KeyHeadphone, Loader.KeyHeadgear, Loader.KeyReward];
        foreach (var key in progress) Assert.False(_prefs.HasKey(key), key);
        Assert.Equal(87, _prefs.GetInt("shadowline.keys.walk"));
        // The palette is stored as a number; RedGreenSafe is written as 1.
        Assert.Equal(1, _prefs.GetInt("shadowline.video.palette"));
        Assert.Equal(0.5f, _prefs.GetFloat("shadowline.audio.master"));
        Assert.Equal(0.2f, _prefs.GetFloat("shadowline.audio.music"));
        Assert.Equal(0.9f, _prefs.GetFloat("shadowline.audio.effects"));
        Assert.Equal(0.6f, _prefs.GetFloat("shadowline.video.renderscale"), 4);
        // A second instance over the same preferences proves that the value comes from storage and
        // not from a field of the first.
        Assert.Equal(0.6f, new GameSettings(_prefs).renderScale, 4);
    }

    [Fact]
    public void Binding_a_key_that_another_action_holds_swaps_them_so_no_key_does_two_things()
    {
        var s = new GameSettings(_prefs);
        // Walk starts on 32 and Screenshot on 291. Giving Walk 291 hands 32 to Screenshot, so
        // neither action is left without a key.
        s.Bind(BoundAction.Walk, GameSettings.DefaultKey(BoundAction.Screenshot));
        Assert.Equal(291, s.Key(BoundAction.Walk));
        Assert.Equal(32, s.Key(BoundAction.Screenshot));
        // A bad key is refused with an exception when bound, but one already stored is ignored on
        // reading and the default, 256 for Pause, is used.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Bind(BoundAction.Pause, 5));
        _prefs.SetInt("shadowline.keys.pause", 99999); // a hand-edited file
        Assert.Equal(256, s.Key(BoundAction.Pause));
    }

    [Fact]
    public void Ui_scale_steps_land_on_tenths_and_stop_at_the_ends()
    {
        var s = new GameSettings(_prefs);
        // Three steps from 1 reach 1.3. Each step reads the stored value back before adding, so
        // rounding errors would build up if values were not brought to tenths.
        for (int i = 0; i < 3; i++) s.uiScale += GameSettings.UiScaleStep;
        Assert.Equal(1.3f, s.uiScale, 4);
        // Ten steps down would take 1.3 to about 0.3, well past the minimum, so the value must
        // stop there.
        for (int i = 0; i < 10; i++) s.uiScale -= GameSettings.UiScaleStep;
        Assert.Equal(GameSettings.MinUiScale, s.uiScale, 4);
        for (int i = 0; i < 3; i++) s.renderScale -= GameSettings.RenderScaleStep;
        Assert.Equal(0.7f, s.renderScale, 4);
        for (int i = 0; i < 10; i++) s.renderScale -= GameSettings.RenderScaleStep;
        Assert.Equal(GameSettings.MinRenderScale, s.renderScale, 4);
        // Ten steps up from the minimum of 0.5 would give 1.5, so this run has to stop at the
        // maximum.
        for (int i = 0; i < 10; i++) s.renderScale += GameSettings.RenderScaleStep;
        Assert.Equal(GameSettings.MaxRenderScale, s.renderScale, 4);
    }
}
