namespace Emberfist.Engine.Host;

/// <summary>The window could not be opened. The message is one line, fit to print as it is.</summary>
public sealed class HostStartException(string message, Exception? inner = null) : Exception(message, inner);
