/*
 * Selects world or local space; World is the zero default.
 */
namespace Tumbleyard.Platform.Rendering;

public enum SimulationSpace { World, Local }
