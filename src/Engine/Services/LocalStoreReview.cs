using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// The desktop's review service: a request completes on the next frame, and launching it shows an
/// in-game rating card in the current world until the player closes it.
/// </summary>
public sealed class LocalStoreReview : IStoreReview
{
    // Above every canvas a level uses, so the card shows over the game.
    private const int CardSortingOrder = 1000;

    public const string CardName = "ReviewCard";
    public const string CloseButtonName = "ReviewCardClose";
    public const string CardText = "Enjoying Shadowline? Tell us what you think!";

    public IReviewClient CreateClient() => new Client();

    private sealed class Client : IReviewClient
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var world = World.Require();
            long asked = world.Time.frameCount;
            return new ReviewOperation<ReviewInfo>(() => world.Time.frameCount > asked, ReviewError.None, new ReviewInfo());
        }

        public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
        {
            if (info is null) return new ReviewOperation<bool>(static () => true, ReviewError.InvalidRequest, false);
            var card = ShowCard(World.Require());
            return new ReviewOperation<bool>(() => !card.Exists(), ReviewError.None, true);
        }
    }

    /// <summary>Builds the card: a dimmed full-screen canvas with a message and a close button.</summary>
    internal static GameObject ShowCard(World world)
    {
        var root = world.CreateObject(CardName);
        // A card should not vanish under the player just because a level ends behind it.
        root.SurviveLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = CardSortingOrder;
        var rootRect = root.AddComponent<RectLayout>();
        rootRect.anchorMin = Vector2.Zero;
        rootRect.anchorMax = Vector2.One;
        rootRect.sizeDelta = Vector2.Zero;
        root.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);

        var panel = world.CreateObject("ReviewCardPanel", root.transform);
        var panelRect = panel.AddComponent<RectLayout>();
        panelRect.sizeDelta = new Vector2(860, 560);
        panel.AddComponent<Image>().color = new Color(0.96f, 0.96f, 0.96f);

        var text = world.CreateObject("ReviewCardText", panel.transform);
        var textRect = text.AddComponent<RectLayout>();
        textRect.anchoredPosition = new Vector2(0, 90);
        textRect.sizeDelta = new Vector2(780, 240);
        var label = text.AddComponent<TextLabel>();
        label.text = CardText;
        label.fontSize = 56;
        label.color = new Color(0.1f, 0.1f, 0.1f);

        var close = world.CreateObject(CloseButtonName, panel.transform);
        var closeRect = close.AddComponent<RectLayout>();
        closeRect.anchoredPosition = new Vector2(0, -170);
        closeRect.sizeDelta = new Vector2(420, 140);
        close.AddComponent<Image>().color = new Color(0.2f, 0.55f, 0.3f);
        var button = close.AddComponent<Button>();
        button.onClick = () => Component.Destroy(root);
        var closeText = world.CreateObject("ReviewCardCloseText", close.transform);
        var closeTextRect = closeText.AddComponent<RectLayout>();
        closeTextRect.anchorMin = Vector2.Zero;
        closeTextRect.anchorMax = Vector2.One;
        closeTextRect.sizeDelta = Vector2.Zero;
        closeText.AddComponent<TextLabel>().text = "Close";
        return root;
    }
}
