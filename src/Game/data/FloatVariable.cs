namespace Tumbleyard.Game.Data;

[AuthoringMenu("Variables/Float")]
public class FloatVariable : NumberVariable
{
    public float value;

    public void Set(float v) => value = v;
    public void Add(float amount) => value += amount;

    /// <summary>Copies a float variable, or an int variable's value as a float; anything else changes nothing.</summary>
    public void Set(NumberVariable? v)
    {
        if (TryRead(v, out float x)) value = x;
    }

    public void Add(NumberVariable? v)
    {
        if (TryRead(v, out float x)) value += x;
    }

    static bool TryRead(NumberVariable? v, out float x)
    {
        switch (v)
        {
            case FloatVariable f: x = f.value; return true;
            case IntVariable i: x = i.value; return true;
            default: x = 0f; return false;
        }
    }
}
