/*
 * Names the built-in shapes that MeshRenderer.primitive turns into a mesh through Mesh.Of.
 */
namespace Tumbleyard.Platform.Rendering;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
