using Platform;

namespace tumbleyard;

/// <summary>A scene's own coin counter that callback lists add to; zero when the scene starts.</summary>
public class CoinController : SceneSingleton<CoinController>
{
    public SO.IntVariable? currentCoins;
    /// <summary>Authored for the interface; not invoked here.</summary>
    public CallbackList updateScoreUI = new();

    public override void Awake()
    {
        base.Awake();
        if (currentCoins is not null) currentCoins.value = 0;
    }

    public void AddCoins(int value) => currentCoins?.Add(value);
}
