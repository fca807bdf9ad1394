using Platform;

namespace tumbleyard;

/// <summary>A debug toggle: F1 switches between normal time and a tenth of it.</summary>
public class TimeManager : Component
{
    public const float Slow = 0.1f;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F1)) return;
        if (Time.timeScale < 1f)
        {
            Time.timeScale = 1f;
            Time.fixedDeltaTime *= 10f;
        }
        else
        {
            Time.timeScale = Slow;
            Time.fixedDeltaTime *= Slow;
        }
    }
}
