namespace Tumbleyard.Game.Data;

[AuthoringMenu("Variables/Integer")]
public class IntVariable : NumberVariable
{
    public int value;

    public void Set(int v) => value = v;
    /// <summary>Adds, stopping at the largest or smallest whole number instead of wrapping round.</summary>
    public void Add(int amount) => value = Saturated(value, amount);

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held to the range of an int.</summary>
    public static int Saturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Copies an int variable, or a float variable rounded half to even; anything else changes nothing.</summary>
    public void Set(NumberVariable? v)
    {
        if (TryRead(v, out int n)) value = n;
    }

    public void Add(NumberVariable? v)
    {
        if (TryRead(v, out int n)) value = Saturated(value, n);
    }

    static bool TryRead(NumberVariable? v, out int n)
    {
        switch (v)
        {
            case IntVariable i: n = i.value; return true;
            case FloatVariable f: n = (int)MathF.Round(f.value, MidpointRounding.ToEven); return true;
            default: n = 0; return false;
        }
    }
}
