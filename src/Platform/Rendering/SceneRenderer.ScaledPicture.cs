namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

// The render scale: the scene drawn into a smaller picture, stretched over the screen.
internal static unsafe partial class SceneRenderer
{
    static RL.RenderTexture2D scaledTarget;
    static bool scaledTargetFailed;

    /// <summary>Makes (or remakes, when the size changed) the target the scaled picture is drawn into; false when it cannot.</summary>
    static bool PrepareScaledTarget(int w, int h)
    {
        if (scaledTarget.Id != 0 && scaledTarget.Texture.Width == w && scaledTarget.Texture.Height == h) return true;
        if (scaledTarget.Id != 0) UnloadRenderTexture(scaledTarget);
        scaledTarget = LoadRenderTexture(w, h);
        if (scaledTarget.Id == 0)
        {
            Log.Error($"The {w}x{h} picture for the render scale could not be made; drawing at full size");
            scaledTargetFailed = true;
            return false;
        }
        SetTextureFilter(scaledTarget.Texture, RL.TextureFilter.Bilinear);
        return true;
    }
}
