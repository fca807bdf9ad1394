/*
 * Chooses whose axes Transform's Translate and Rotate work in.
 */
namespace Tumbleyard.Platform.Core;

/// <summary>
/// default(Space) is World, yet those methods default to Self.
/// </summary>
public enum Space { World, Self }
