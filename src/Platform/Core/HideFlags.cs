namespace Tumbleyard.Platform.Core;

/// <summary>Flags for objects the engine keeps out of sight.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    DontUnloadUnusedAsset = 4,
    HideAndDontSave = HideInHierarchy | DontSave | DontUnloadUnusedAsset,
}
