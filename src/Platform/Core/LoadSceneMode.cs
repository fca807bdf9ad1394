/*
 * Names two scene load modes; Single is zero, the default.
 */
namespace Tumbleyard.Platform.Core;

public enum LoadSceneMode { Single, Additive }
