namespace Tumbleyard.Platform.Core;

/// <summary>Base of the objects a routine yields to wait.</summary>
public abstract class YieldInstruction { }
