/*
 * Checks the single AnalyticsManager: the event names it sends, its claim against later copies,
 * and the review routine that ends in a rating card. The first class gives each test a launched
 * world with recorded analytics, stepped once so that the manager has started. AskReview begins a
 * routine that waits for showReviewBool, then asks the store review service. Cases with other
 * services or another start order build their own worlds in AnalyticsReviewTests.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Services;

public class AnalyticsManagerTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly World _world;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// preferences, recorder and world, and Dispose ends that world afterwards.
    /// </summary>
    public AnalyticsManagerTests()
    {
        _prefs.SetInt("ActiveScene", 2);
        // Scene 1 brings a second manager, as a copy of the launch objects in a later scene would.
        var list = Fixtures.BuildList(4, level: i => i == 1 ? w => w.CreateObject("Copy").AddComponent<AnalyticsManager>() : null);
        _world = GameBoot.CreateWorld(list, _prefs, Fixtures.Services(_analytics));
        GameBoot.Launch(_world);
        // The manager starts in this step and sends "start", which is why that event heads each
        // expected list.
        _world.Step(1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    private AnalyticsManager Manager => AnalyticsManager.myAnalyticsManager!;

    [Fact]
    public void Events_carry_their_status_and_the_prefixed_name()
    {
        Manager.LevelStart("Level3");
        Manager.LevelComplete("3");
        Manager.LevelOver("0");
        Manager.Skip(":Skipped");
        // The manager adds the prefix whatever it is given: "Level3" becomes Level_Level3 and "3"
        // becomes Level_3. Skip keeps the colon of its argument as the separator after Tutorial.
        Assert.Equal(["start", "Start:Level_Level3", "Complete:Level_3", "Fail:Level_0", "design:Tutorial:Skipped"], _analytics.Events);
    }

    [Fact]
    public void A_later_copy_destroys_itself_and_the_first_manager_keeps_its_review_routine()
    {
        var first = Manager;
        // showReviewBool is not set, so the routine keeps waiting and can be counted after the
        // scene change.
        first.AskReview();
        _world.Scenes.LoadScene(1);
        // Two steps leave room for the requested load and for the copy to start and remove itself.
        _world.Step(1 / 60f);
        _world.Step(1 / 60f);

        Assert.Same(first, AnalyticsManager.myAnalyticsManager);
        var managers = new List<AnalyticsManager>();
        // Inactive objects are included so that a copy merely switched off would also be found.
        _world.FindComponents(managers, includeInactive: true);
        Assert.Equal([first], managers);
        Assert.Equal(["start"], _analytics.Events); // the copy did not start analytics again
        Assert.Equal(1, _world.Routines.Count);
    }

    [Fact]
    public void A_review_waits_for_the_scene_to_allow_it_then_shows_the_rating_card()
    {
        Manager.AskReview();
        // Half a second of waiting shows no card, and the routine stays alive instead of giving
        // up.
        for (int i = 0; i < 30; i++) _world.Step(1 / 60f);
        Assert.Null(_world.Find(LocalStoreReview.CardName));
        Assert.Equal(1, _world.Routines.Count);

        // Setting the flag releases the waiting routine. Within one step it shows the card and
        // ends, so the routine count drops to zero.
        Manager.showReviewBool = true;
        _world.Step(1 / 60f);
        var card = _world.Find(LocalStoreReview.CardName);
        Assert.NotNull(card);
        Assert.True(card.GetComponent<Canvas>()!.enabled);
        Assert.Equal(LocalStoreReview.CardText, card.GetComponentInChildren<TextLabel>()!.text);
        Assert.Equal(0, _world.Routines.Count);

        _world.Scenes.LoadScene(3); // the card outlives a level change
        _world.Step(1 / 60f);
        Assert.True(UiRouter.Click(_world, LocalStoreReview.CloseButtonName));
        _world.Step(1 / 60f);
        Assert.Null(_world.Find(LocalStoreReview.CardName));
    }
}

/// <summary>Review cases that need a world of their own (the manager is a single instance).</summary>
public class AnalyticsReviewTests
{
    /// <summary>
    /// Acts as both service and client. Its request is complete from the start but carries
    /// NotAvailable, so the manager must stop there; Launches would reveal a review flow started
    /// regardless.
    /// </summary>
    private sealed class FailingReview : IStoreReview, IReviewClient
    {
        public int Launches;
        public IReviewClient CreateClient() => this;
        public ReviewOperation<ReviewInfo> RequestReviewFlow() => new(static () => true, ReviewError.NotAvailable, null);
        public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info) { Launches++; return new(static () => true, 0, true); }
    }

    [Fact]
    public void A_review_request_that_fails_ends_quietly()
    {
        var failing = new FailingReview();
        using var world = GameBoot.CreateWorld(Fixtures.BuildList(27), new MemoryPreferences(), Fixtures.Services(storeReview: failing));
        GameBoot.Launch(world);
        world.Step(1 / 60f);
        // The flag is set before asking, so the routine has nothing to wait for and goes on to the
        // failing request.
        AnalyticsManager.myAnalyticsManager!.showReviewBool = true;
        AnalyticsManager.myAnalyticsManager.AskReview();
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(0, world.Routines.Count);
        Assert.Equal(0, failing.Launches);
        Assert.Same(failing, world.Services.Get<IStoreReview>());
    }

    // No stand-in is made up: a world built without the game's services says which one is missing.
    [Theory]
    [InlineData(false, typeof(IAnalytics))]
    [InlineData(true, typeof(IStoreReview))]
    public void A_missing_service_is_a_named_error(bool withAnalytics, Type missing)
    {
        // Built directly instead of through GameBoot.CreateWorld, so it holds only the services
        // set here.
        using var world = new World(Fixtures.BuildList(2)) { Preferences = new MemoryPreferences() };
        world.Services.Set(DailyRewards.InMemory()); // the progress store's own need, not the one under test
        if (withAnalytics) world.Services.Set<IAnalytics>(new RecordingAnalytics());
        var e = Assert.Throws<MissingServiceException>(() =>
        {
            world.Scenes.LoadNow(0);
            world.Step(1 / 60f);
        });
        Assert.Equal(missing, e.Service);
        Assert.Contains($"AnalyticsManager needs the {missing.Name} service", e.Message);
        // The failure must not leave a default review service registered behind it.
        Assert.Null(world.Services.Get<IStoreReview>());
    }

    [Fact]
    public void A_review_asked_before_the_first_frame_is_skipped_with_a_warning()
    {
        using var log = new LogCapture();
        using var world = GameBoot.CreateWorld(Fixtures.BuildList(27), new MemoryPreferences());
        GameBoot.Launch(world);
        // The manager already exists after the launch, but no step has run, so it has not started
        // yet. The request is dropped with a warning instead of being kept for later: no routine
        // exists after the step.
        AnalyticsManager.myAnalyticsManager!.AskReview();
        world.Step(1 / 60f);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("review"));
        Assert.Equal(0, world.Routines.Count);
    }
}
