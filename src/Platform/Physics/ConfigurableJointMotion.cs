/*
 * States how far a joint axis may move; default is Locked.
 */
namespace Tumbleyard.Platform.Physics;

public enum ConfigurableJointMotion { Locked, Limited, Free }
