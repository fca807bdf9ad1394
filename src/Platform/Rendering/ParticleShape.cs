/*
 * Selects the start offset and direction ParticleSystem.Spawn gives each particle.
 */
namespace Tumbleyard.Platform.Rendering;

public enum ParticleShape { Sphere, Hemisphere, Cone, Point }
