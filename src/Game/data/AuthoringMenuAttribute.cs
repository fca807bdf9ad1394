namespace Tumbleyard.Game.Data;

/// <summary>Where a data asset type appears in the authoring menu, e.g. "Tumbleyard/AttackConfig".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AuthoringMenuAttribute(string menuName) : Attribute
{
    public string menuName { get; } = menuName;
    /// <summary>The asset name a new asset gets; the type name when empty.</summary>
    public string fileName { get; init; } = "";
    public int order { get; init; }
}
