namespace Tumbleyard.Game.Character.Brain;

/// <summary>The raw left-stick axis names per controller, made once so that reading them allocates nothing.</summary>
static class StickAxes
{
    static readonly string[] xs = Make("L_XAxis_"), ys = Make("L_YAxis_");

    static string[] Make(string prefix)
    {
        var a = new string[9];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + i;
        return a;
    }

    public static string X(int n) => (uint)n < xs.Length ? xs[n] : "L_XAxis_" + n;
    public static string Y(int n) => (uint)n < ys.Length ? ys[n] : "L_YAxis_" + n;
}
