using Platform;

namespace SO
{
    /// <summary>Runs <see cref="IfTrue"/> while a scene object is active in its scene (it and every parent), else <see cref="IfFalse"/>.</summary>
    public class ConditionalEvent_SceneObjectState : EventExecutionOnMB
    {
        public SceneObject? targetSceneObject;
        public CallbackList IfTrue = new(), IfFalse = new();

        public override void Raise()
        {
            if (targetSceneObject is null) { Log.Warning("Scene object not assigned on a conditional event on a scene object's state: " + sceneObject.name); return; }
            if (targetSceneObject.activeInHierarchy) IfTrue.Invoke();
            else IfFalse.Invoke();
        }
    }
}
