namespace Tumbleyard.Platform.IO;

/// <summary>The kinds of device a build can run on.</summary>
public enum DeviceKind { Desktop, Phone }
