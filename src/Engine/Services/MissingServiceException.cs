namespace Shadowline.Engine;

/// <summary>A component asked the world for a service that was never set up. Worlds get their services in
/// one place (the game's services record); nothing falls back to a stand-in of its own.</summary>
public sealed class MissingServiceException(Type service, string neededBy)
    : InvalidOperationException($"{neededBy} needs the {service.Name} service, but the world has none; build the world with its services set up.")
{
    public Type Service { get; } = service;
    public string NeededBy { get; } = neededBy;
}
