/*
 * Names two choices for a rotation drive; a zeroed field means XYAndZ.
 */
namespace Tumbleyard.Platform.Physics;

public enum RotationDriveMode { XYAndZ, Slerp }
