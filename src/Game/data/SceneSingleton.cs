namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>
/// A manager that belongs to one scene and dies with it, reached by type through <see cref="Instance"/>.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component, new()
{
    protected static T? instance;

    /// <summary>The scene's T; a hidden holder with a default T is made when no scene has one. Never none.</summary>
    public static T Instance
    {
        get => SingletonHolder.Resolve(ref instance);
    }
}
