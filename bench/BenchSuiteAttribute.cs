namespace Tumbleyard.Bench;

/// <summary>Marks a benchmark entry point: <c>public static int Run(string[] args)</c> on the class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BenchSuiteAttribute(string name, string what) : Attribute
{
    public string Name { get; } = name;
    public string What { get; } = what;
}
