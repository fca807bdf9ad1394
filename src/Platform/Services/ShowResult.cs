namespace Tumbleyard.Platform.Services;

/// <summary>How a video ended: it could not play, the viewer skipped it, or it ran to its end.</summary>
public enum ShowResult { Failed, Skipped, Finished }
