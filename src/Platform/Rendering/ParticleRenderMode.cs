/*
 * Selects whether a ParticleSystem draws billboards or meshes; new systems start as Billboard.
 */
namespace Tumbleyard.Platform.Rendering;

public enum ParticleRenderMode { Billboard, Mesh }
