namespace Tumbleyard.Platform.Physics;

/// <summary>How two materials' values are combined for a contact.</summary>
public enum PhysicsMaterialCombine { Average, Minimum, Multiply, Maximum }
