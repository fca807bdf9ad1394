/*
 * Tells whether an Image shows only its fillAmount; images start as Simple.
 */
namespace Tumbleyard.Platform.UI;

public enum ImageType { Simple, Filled }
