using System.Numerics;
using Platform;

namespace SO
{
    // Shared values held by data assets. A write is a plain assignment: nobody is told, nothing is clamped.

    [AssetMenu("Variables/Bool")]
    public class BoolVariable : DataAsset
    {
        public bool value;

        public void Set(bool v) => value = v;

        public void Set(BoolVariable? other)
        {
            if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
            value = other.value;
        }

        public void Reverse() => value = !value;
        public bool Compare(bool v) => value == v;

        public bool Compare(BoolVariable? other)
        {
            if (other is null) { Log.Warning($"{name}: Compare was given no variable"); return false; }
            return value == other.value;
        }
    }

    /// <summary>Common base of the numeric variables, so that one slot takes either.</summary>
    public class NumberVariable : DataAsset
    {
    }

    [AssetMenu("Variables/Integer")]
    public class IntVariable : NumberVariable
    {
        public int value;

        public void Set(int v) => value = v;
        public void Add(int amount) => value = unchecked(value + amount);

        /// <summary>Copies an int variable, or a float variable rounded half to even; anything else changes nothing.</summary>
        public void Set(NumberVariable? v)
        {
            if (TryRead(v, out int n)) value = n;
        }

        public void Add(NumberVariable? v)
        {
            if (TryRead(v, out int n)) value = unchecked(value + n);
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

    [AssetMenu("Variables/Float")]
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

    [AssetMenu("Variables/String")]
    public class StringVariable : DataAsset
    {
        /// <summary>No text at all until something is written (distinct from the empty text).</summary>
        public string? value;

        public void Set(string? v) => value = v;

        public void Set(StringVariable? other)
        {
            if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
            value = other.value;
        }

        public bool IsEmptyOrNull() => string.IsNullOrEmpty(value);
        public void Clear() => value = "";
    }

    /// <summary>A text meant to be shown with colour markup; it copies from a plain string variable.</summary>
    [AssetMenu("Variables/ColoredString")]
    public class ColoredStringVariable : DataAsset
    {
        public string? value;

        public void Set(string? v) => value = v;

        public void Set(StringVariable? other)
        {
            if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
            value = other.value;
        }

        public bool IsEmptyOrNull() => string.IsNullOrEmpty(value);
        public void Clear() => value = "";
    }

    [AssetMenu("Variables/Sprite")]
    public class SpriteVariable : DataAsset
    {
        public Sprite? value;

        public void Set(Sprite? image) => value = image;

        public void Set(SpriteVariable? other)
        {
            if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
            value = other.value;
        }
    }

    [AssetMenu("Variables/Transform")]
    public class TransformVariable : DataAsset
    {
        public Transform? value;

        public void Set(Transform? t) => value = t;

        public void Set(TransformVariable? other)
        {
            if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
            value = other.value;
        }

        public void Clear() => value = null;
    }

    [AssetMenu("Variables/Transform Array")]
    public class TransformArrayVariable : DataAsset
    {
        public Transform?[]? value;

        /// <summary>A new array of <paramref name="n"/> empty slots.</summary>
        public void Init(int n)
        {
            if (n < 0) { Log.Error($"{name}: Init({n}) needs a length of zero or more"); return; }
            value = new Transform?[n];
        }

        /// <summary>The array's length; 0, with an error in the log, before Init.</summary>
        public int Length()
        {
            if (value is null) { Log.Error($"{name}: Length() read before Init"); return 0; }
            return value.Length;
        }

        /// <summary>Drops the array altogether.</summary>
        public void Clear() => value = null;

        /// <summary>Stores <paramref name="t"/> at <paramref name="pos"/> when that slot exists.</summary>
        public void ReplaceAt(Transform? t, int pos)
        {
            if (value is null || (uint)pos >= (uint)value.Length) return;
            value[pos] = t;
        }
    }

    [AssetMenu("Variables/Vector3")]
    public class Vector3Variable : DataAsset
    {
        public Vector3 value;
    }

    /// <summary>A template to make scene objects from (the game has no other kind of object reference worth sharing).</summary>
    [AssetMenu("Variables/SceneObject")]
    public class SceneObjectVariable : DataAsset
    {
        public Template? value;
    }
}
