using Platform;

namespace tumbleyard;

/// <summary>A fighter's own coin counter that callback lists add to; zero when the fighter is made.</summary>
public class CharacterCoinDrop : Component
{
    public SO.IntVariable? currentCoins;

    public override void Awake()
    {
        if (currentCoins is not null) currentCoins.value = 0;
    }

    public void AddCoins(int value) => currentCoins?.Add(value);
}
