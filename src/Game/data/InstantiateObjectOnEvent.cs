namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>On each raise, makes a copy of a template at a spawn point (first removing the last copy if only one may exist).</summary>
public class InstantiateObjectOnEvent : GameEventListener
{
    public SceneObjectVariable? targetSceneObject;
    public Transform? targetSpawn;
    public bool keepOnlyOneInstance;
    private SceneObject? previousInstance;

    public override void Response()
    {
        if (keepOnlyOneInstance && EngineObject.Alive(previousInstance)) Destroy(previousInstance);
        var template = targetSceneObject?.value;
        if (template is null) { Log.Warning($"InstantiateObjectOnEvent on '{sceneObject.name}' has no template to copy"); return; }
        previousInstance = targetSpawn is not null
            ? EngineObject.Instantiate(template, targetSpawn.position, targetSpawn.rotation)
            : EngineObject.Instantiate(template);
        response.Invoke();
    }
}
