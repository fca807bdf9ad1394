namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

static class SingletonHolder
{
    /// <summary>The live T in <paramref name="instance"/>, else the first active one in the loaded scenes, else a new one on a hidden holder.</summary>
    public static T Resolve<T>(ref T? instance) where T : Component, new()
    {
        if (!EngineObject.Alive(instance)) instance = EngineObject.FindFirstObjectByType<T>();
        if (!EngineObject.Alive(instance)) instance = Make<T>();
        return instance!;
    }

    /// <summary>A hidden object, never saved and kept across loads, carrying a default T.</summary>
    public static T Make<T>() where T : Component, new()
    {
        var holder = new SceneObject(typeof(T).Name) { hideFlags = HideFlags.HideAndDontSave };
        return holder.AddComponent<T>();
    }
}
