namespace Emberfist.Engine.Host;

/// <summary>The window could not be opened. The message is one line, fit to print as it is.</summary>
public sealed class HostStartException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A picture could not be written. The message is one line, fit to print as it is.</summary>
public sealed class ScreenshotException(string message, Exception? inner = null) : IOException(message, inner);
