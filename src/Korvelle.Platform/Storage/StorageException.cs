namespace Korvelle.Platform.Storage;

/// <summary>The data folder cannot be used; the message is meant for the player.</summary>
public sealed class StorageException(string message, Exception? inner = null) : Exception(message, inner);
