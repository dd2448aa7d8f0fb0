namespace KwixBird.Desktop.Hosting;

/// <summary>The command line asks for something that cannot be done (an unknown scene, for instance): the usage is shown.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>An expected failure with a message meant for the player (no window can open, a file cannot be written).</summary>
internal sealed class ShellException(string message, Exception? inner = null) : Exception(message, inner);
