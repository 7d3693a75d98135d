using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The overlays' scene buttons; each passes the name of the scene to load.</summary>
public sealed class NextLevel : Component
{
    /// <summary>The speed upgrade's cap; a rewarded start is offered only below it.</summary>
    public const float SpeedCap = 3.5f;
    public const int BonusCoins = 2000;

    public void Loadscene(string SceneName)
    {
        world.Scenes.LoadScene(SceneName);
        AnalyticsManager.Require().LevelStart(SceneName);
    }

    public void LoadsceneSkip(string SceneName)
    {
        var store = Loader.Require();
        store.SaveScene();
        store.LoadScene();
        // The named scene is the frame's last request, so it is the one that loads.
        world.Scenes.LoadScene(SceneName);
        AnalyticsManager.Require().Skip(":Skipped");
    }

    public void Loadscenereward(string SceneName)
    {
        if (!(Loader.Require().moveSpeed < SpeedCap)) return;
        world.Scenes.LoadScene(SceneName);
        AnalyticsManager.Require().LevelStart(SceneName);
    }

    public void Loadscene7(string Scenename)
    {
        world.Scenes.LoadScene(Scenename);
        var store = Loader.Require();
        store.score = Coins.Add(store.score, BonusCoins);
        store.ScoreSave();
    }
}
