/*
 * Phases that CameraShakeInstance.CurrentState works out from fade and sustain at each read.
 */
namespace Tumbleyard.Platform.CameraRig;

public enum CameraShakeState { FadingIn, FadingOut, Sustained, Inactive }
