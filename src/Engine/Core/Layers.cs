namespace Shadowline.Engine;

/// <summary>The layer numbers and masks with a meaning; the names on GameObject and Physics forward here.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Ray casts with the default mask skip objects on this layer.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Layers are bits of a 32-bit mask, 0 to this.</summary>
    public const int Max = 31;

    public const int AllMask = -1;
    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
