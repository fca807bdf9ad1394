using Platform;

namespace Variables
{
    /// <summary>Runs its callback list whenever it is enabled.</summary>
    public class CallbackListRaiser : Component
    {
        public CallbackList OnEnableEvent = new();

        public override void OnEnable() => OnEnableEvent.Invoke();
    }
}
