using Platform;

namespace tumbleyard;

/// <summary>A health handler with no behaviour of its own.</summary>
public abstract class CharacterSimpleHealthHandler : Component { }
