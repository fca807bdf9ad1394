namespace Platform;

/// <summary>The kinds of device a build can run on.</summary>
public enum RuntimePlatform { WindowsPlayer, OSXPlayer, LinuxPlayer, Android, IPhonePlayer }
