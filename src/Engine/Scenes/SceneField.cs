namespace Shadowline.Engine;

/// <summary>Lets a scene file set a private field (wiring that game code keeps to itself).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute;
