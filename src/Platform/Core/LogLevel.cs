namespace Tumbleyard.Platform.Core;

/// <summary>How much a line matters. Debug lines (a system's running commentary) are kept and counted but reach the console only when asked for.</summary>
public enum LogLevel { Debug = -1, Message, Warning, Error }
