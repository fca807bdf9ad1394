namespace Tumbleyard.Platform.Services;

/// <summary>
/// How the advertising service behaves in a run (<c>--ads</c>): <see cref="Ready"/> loads and plays videos to their end
/// unless the viewer skips; <see cref="Unavailable"/> never has a video ready; <see cref="Skip"/> plays each video and
/// skips it a moment in; <see cref="Fail"/> has videos ready that fail as they start.
/// </summary>
public enum AdsMode { Ready, Unavailable, Skip, Fail }
