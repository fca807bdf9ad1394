namespace Platform;

/// <summary>
/// The named parameters of an object's animation state: floats and bools by name or by their hash. The game animates
/// nothing from clips; interface pieces read these parameters to drive their own motion.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, bool> bools = new();

    /// <summary>A name's hash (FNV-1a of its UTF-16 code units): the same in every run, unlike the runtime's string hash.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return unchecked((int)h);
    }

    public void SetFloat(int id, float value) => floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => floats.TryGetValue(id, out float v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public void SetBool(int id, bool value) => bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => bools.TryGetValue(id, out bool v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));
}
