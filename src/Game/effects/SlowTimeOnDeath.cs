using Platform;

namespace tumbleyard;

/// <summary>A placeholder for a slow motion at death; it does nothing.</summary>
public class SlowTimeOnDeath : Component
{
    public float timeslowDuration = 2f;

    public void onDeath() { }
}
