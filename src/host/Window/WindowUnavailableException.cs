namespace Host;

/// <summary>No window can be opened on this machine; the message says why and what to do instead.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
