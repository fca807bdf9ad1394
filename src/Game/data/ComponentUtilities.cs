namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>Small helpers over scene objects and components.</summary>
public static class ComponentUtilities
{
    /// <summary>The object's own T (with <paramref name="seekChildren"/>, the first T on it or below it, inactive
    /// ones included); when there is none, a T added to the object itself.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject, bool seekChildren = false) where T : Component, new()
    {
        var found = seekChildren ? sceneObject.GetComponentInChildren<T>(includeInactive: true) : sceneObject.GetComponent<T>();
        return found ?? sceneObject.AddComponent<T>();
    }

    /// <summary>Every T below the component's object, not counting the object itself.</summary>
    public static T[] GetComponentsOnlyInChildren<T>(this Component component, bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var child in component.transform.Children)
            child.sceneObject.GetComponentsInChildren(result, includeInactive, clear: false);
        return result.ToArray();
    }

    /// <summary>Every T above the component's object, nearest first, not counting the object itself.</summary>
    public static T[] GetComponentsOnlyInParents<T>(this Component component, bool includeInactive = false) where T : class
        => component.transform.parent?.sceneObject.GetComponentsInParent<T>(includeInactive) ?? [];

    /// <summary>Destroys every T on the component's object and below it, inactive ones included.</summary>
    public static int RemoveComponentsInChildren<T>(this Component component, bool isUsedInEditor = false) where T : Component
        => RemoveComponentsInChildren<T>(component.sceneObject, isUsedInEditor);

    /// <summary>Destroys every T on the object and below it, inactive ones included: at once when
    /// <paramref name="isUsedInEditor"/>, else at the end of the frame. Yields how many were destroyed.</summary>
    public static int RemoveComponentsInChildren<T>(this SceneObject sceneObject, bool isUsedInEditor = false) where T : Component
    {
        var doomed = sceneObject.GetComponentsInChildren<T>(includeInactive: true);
        foreach (var c in doomed)
        {
            if (isUsedInEditor) EngineObject.DestroyImmediate(c);
            else EngineObject.Destroy(c);
        }
        return doomed.Length;
    }

    /// <summary>The text for <paramref name="key"/> in the current language.</summary>
    public static string Localize(string key) => Localization.Get(key);
}
