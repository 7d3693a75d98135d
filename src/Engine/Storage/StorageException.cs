namespace Shadowline.Engine;

/// <summary>
/// The player's data cannot be kept: the data folder or the preferences file cannot be written.
/// The message is meant to be shown as it is (one line, naming the folder or file).
/// </summary>
public sealed class StorageException : Exception
{
    public StorageException(string message) : base(message) { }
    public StorageException(string message, Exception inner) : base(message, inner) { }
}
