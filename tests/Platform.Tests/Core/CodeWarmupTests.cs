namespace Tumbleyard.Platform.Tests.Core;

using System.Runtime;
using Tumbleyard.Platform.Core;

public class CodeWarmupTests
{
    static class Witness { public static bool initialised; }

    static class Untouched
    {
        static Untouched() => Witness.initialised = true;
        public static int Twice(int x) => 2 * x;
    }

    [Fact]
    public void The_warm_up_compiles_ahead_without_running_type_initialisers()
    {
        CodeWarmup.Start(typeof(CodeWarmupTests).Assembly);
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!CodeWarmup.Done && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(CodeWarmup.Done, "the warm-up did not finish in two minutes");
        Assert.True(CodeWarmup.MethodsCompiled > 1000, $"only {CodeWarmup.MethodsCompiled} methods compiled ahead");
        // the start-up order of the game's statics stays its own
        Assert.False(Witness.initialised);

        // and the first call finds the method (and its initialiser) ready: nothing is compiled on the calling thread
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int r = Untouched.Twice(21);
        long compiledNow = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(42, r);
        Assert.True(Witness.initialised);
        Assert.Equal(0, compiledNow);
    }
}
