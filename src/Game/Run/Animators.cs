using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>Animator lists: a hero carries one controller per selectable model.</summary>
internal static class Animators
{
    /// <summary>Sets a bool on every controller in list order, so whichever model is shown plays it.</summary>
    public static void SetAll(List<Animator> anim, string name, bool value)
    {
        for (int i = 0; i < anim.Count; i++)
        {
            var a = anim[i];
            if (a is not null) a.SetBool(name, value);
        }
    }
}
