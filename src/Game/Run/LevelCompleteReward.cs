using System.Globalization;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The level-complete overlay's "Reward" line shows the coins the exit really added
/// (the first-launch rule gives 5000, a full purse less than the usual 500).</summary>
internal static class LevelCompleteReward
{
    public const string LabelObjectName = "Reward";

    public static void Show(GameObject? overlay, int added)
    {
        if (!overlay.Exists()) return;
        var label = Find(overlay.transform);
        if (label is not null) label.text = $"+{added.ToString(CultureInfo.InvariantCulture)} coins";
    }

    private static TextLabel? Find(Transform t)
    {
        if (t.gameObject.name == LabelObjectName && t.gameObject.GetComponent<TextLabel>() is { } found) return found;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i)) is { } inner) return inner;
        return null;
    }
}
